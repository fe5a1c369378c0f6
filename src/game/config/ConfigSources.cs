using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Config;

/// <summary>What configuration assets load from; any source may be missing (then it gives nothing).</summary>
public sealed class ConfigSources
{
    /// <summary>The persistent data folder; "LocalScriptable" lives in it.</summary>
    public string? DataFolder { get; init; }

    public IRemoteConfigSource? RemoteConfig { get; init; }

    /// <summary>The run's backend client; without one a backend asset keeps its default record.</summary>
    public IBackendPropertySource? Backend { get; init; }

    public IAppLog Log { get; init; } = NullAppLog.Instance;
}
