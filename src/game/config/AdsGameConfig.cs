using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Config;

/// <summary>The configuration asset of <see cref="AdsConfig"/> (property "AdsGameConfig" of "generalset").</summary>
public sealed class AdsGameConfig(string name, ScriptableSaveOption saveOption, ConfigSources sources, AdsConfig? value = null)
    : ScriptableDI<AdsConfig>(name, saveOption, sources, value);
