using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Backend;

/// <summary>What <see cref="BackendServer"/> is built from.</summary>
public sealed class BackendServerOptions
{
    public required BackendClient Client { get; init; }

    /// <summary>The frame's task scheduler; waits and loading tasks run on it.</summary>
    public required StepScheduler Scheduler { get; init; }

    /// <summary>The persistent data folder ("PatternsData", "Data/Promos" live in it).</summary>
    public required string DataFolder { get; init; }

    /// <summary>The work files of <see cref="DataFolder"/>; the caches of pictures and packages write through it.</summary>
    public WorkFileStore? Files { get; init; }

    /// <summary>The device's unique identifier; also the display name of a new player.</summary>
    public required string DeviceId { get; init; }

    public TimeProvider Time { get; init; } = TimeProvider.System;

    public IAppLog Log { get; init; } = NullAppLog.Instance;

    public IInfoField InfoField { get; init; } = NullInfoField.Instance;

    /// <summary>The service's three-letter code of the push messaging service.</summary>
    public string PushServiceCode { get; init; } = "SSE";
}
