using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Shell;

/// <summary>What the loading display shows: progress and status of start-up and of data updates, and the retry.</summary>
public sealed partial class GLOBAL
{
    /// <summary>Seconds a data update may run before the loading display offers to retry it.</summary>
    public const double RetryAfterSeconds = 15;

    public const string ConnectingText = "Connecting to the server";
    public const string ConnectionProblemText = "Connection problem";
    public const string SegmentsText = "Loading settings";
    public const string MainSceneText = "Opening the lobby";
    public const string UpdatingText = "Loading your data";

    // Start-up's share of the progress bar before the first data update begins.
    private const float StartupShare = 0.4f;

    private Module? _updating;

    public StartupPhase Phase { get; private set; } = StartupPhase.Connecting;

    /// <summary>The splash screen is up (from the first frame until both groups are initialised).</summary>
    public bool SplashShown { get; private set; }

    /// <summary>Seconds the running data update has taken so far; 0 when none runs.</summary>
    public double LoadingSeconds => IsLoading ? Stage.RealTime - _updateStartedAt : 0;

    /// <summary>The data update has taken long enough that the player may retry it.</summary>
    public bool CanRetry => IsLoading && LoadingSeconds >= RetryAfterSeconds;

    /// <summary>0 to 1 for the progress bar, over start-up and the first data update, or over a later update alone.</summary>
    public float DisplayProgress
    {
        get
        {
            var count = generalModules.Count + extraModules.Count;
            var update = CurrentProgress;
            if (IsLoading && _updating is { } module && count > 0)
            {
                update += Math.Clamp(module.CurrentProgress(), 0f, 1f) / count;
            }
            update = Math.Clamp(update, 0f, 1f);
            switch (Phase)
            {
                case StartupPhase.Connecting:
                case StartupPhase.WaitingForSupport:
                    var ready = generalModules.Count == 0 ? 1f : generalModules.Count(m => m.Initialized) / (float)generalModules.Count;
                    return StartupShare * (0.1f + (0.6f * ready));
                case StartupPhase.MainScene:
                    return StartupShare * 0.1f;
                case StartupPhase.Segments:
                    return StartupShare * 0.8f;
                case StartupPhase.ExtraModules:
                    return StartupShare * 0.9f;
                case StartupPhase.DataUpdate:
                    return StartupShare + ((1f - StartupShare) * update);
                default:
                    return IsLoading ? update : 1f;
            }
        }
    }

    /// <summary>The status line under the progress bar.</summary>
    public string DisplayStatus => Phase switch
    {
        StartupPhase.Connecting => ConnectingText,
        StartupPhase.WaitingForSupport => ConnectionProblemText,
        StartupPhase.Segments => SegmentsText,
        StartupPhase.MainScene => MainSceneText,
        _ => string.IsNullOrEmpty(ProgressState) ? UpdatingText : ProgressState,
    };

    /// <summary>Runs the stalled data update again, with the action it was started with.</summary>
    public void Retry()
    {
        if (!IsLoading)
        {
            return;
        }
        Record("data update retried", LogType.Log);
        Reconnect(_updateAction);
    }

    private void ShowSplash(bool shown)
    {
        SplashShown = shown;
        splashScreen?.SetActive(shown);
    }
}
