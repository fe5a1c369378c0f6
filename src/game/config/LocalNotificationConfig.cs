using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Config;

/// <summary>The configuration asset of <see cref="LocalNotifConfig"/>.</summary>
public sealed class LocalNotificationConfig(string name, ScriptableSaveOption saveOption, ConfigSources sources, LocalNotifConfig? value = null)
    : ScriptableDI<LocalNotifConfig>(name, saveOption, sources, value);
