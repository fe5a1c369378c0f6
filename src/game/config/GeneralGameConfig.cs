using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Config;

/// <summary>The configuration asset of <see cref="GeneralConfig"/>.</summary>
public sealed class GeneralGameConfig(string name, ScriptableSaveOption saveOption, ConfigSources sources, GeneralConfig? value = null)
    : ScriptableDI<GeneralConfig>(name, saveOption, sources, value);
