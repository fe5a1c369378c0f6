using Vostrel.Engine.Settings;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Library;

/// <summary>The services the library controller works with.</summary>
public sealed class MenuControllerOptions
{
    /// <summary>The player's options; holds the id of the next photo pattern.</summary>
    public required SettingsStore Settings { get; init; }

    /// <summary>The work files; the application's data folder when not set.</summary>
    public WorkFileStore? Files { get; init; }

    /// <summary>Gives the local time a pattern is opened at.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The run's pattern session; one of the controller's own when not set.</summary>
    public PatternSession? Session { get; init; }

    /// <summary>The application log; nothing is recorded when not set.</summary>
    public IAppLog? Log { get; init; }

    /// <summary>The run's backend client, for the catalogue; without one the stored catalogue stays in use.</summary>
    public BackendServer? Backend { get; init; }

    /// <summary>The run's account module (owned albums, rewards); without one nothing is owned.</summary>
    public UserManager? Account { get; init; }

    /// <summary>The developer console.</summary>
    public IAppLog DebugLog { get; init; } = NullAppLog.Instance;

    public ILibraryAnalytics? Analytics { get; init; }

    /// <summary>The pop-up queue for the back key's confirmations; without it the back key does nothing.</summary>
    public ILibraryPopUps? PopUps { get; init; }

    /// <summary>The stored catalogue and meta records, read on a worker at the run's start; without it the controller reads them itself.</summary>
    public Task<StoredLibrary>? Stored { get; init; }

    /// <summary>The application root's modules are ready; the catalogue is requested only then.</summary>
    public Func<bool> ModulesInitted { get; init; } = static () => true;

    /// <summary>Runs the start-up task and delayed retries; the stage's scheduler when not set.</summary>
    public StepScheduler? Scheduler { get; init; }

    /// <summary>
    /// How long opening a pattern waits for its picture to arrive before giving up, in real time:
    /// the picture comes from the disk or the network, whose speed has nothing to do with frames.
    /// </summary>
    public TimeSpan PictureWait { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Quits the application; the stage's quit when not set.</summary>
    public Action? Quit { get; init; }
}
