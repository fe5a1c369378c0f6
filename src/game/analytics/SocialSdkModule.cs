using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Analytics;

/// <summary>
/// The social network's app-event log. On the desktop that log is the same analytics store as
/// the others, so starting it is immediate; it reports the app's activation at start and at every
/// return from a pause, through the analytics manager (and so behind its send gate).
/// </summary>
public sealed class SocialSdkModule(AnalyticsManager analytics) : Module
{
    /// <summary>The event that reports an activation of the app.</summary>
    public const string ActivateAppEvent = "activate_app";

    private bool _started;

    /// <summary>The start of the log has been requested.</summary>
    public bool fbInitSend { get; private set; }

    public override void Init()
    {
        if (!fbInitSend)
        {
            Start();
        }
        Initialized = true;
    }

    public override string? UpdateData()
    {
        IsDone = true;
        return null;
    }

    /// <summary>The pause handler: a return to the app reports an activation, starting the log first if it never was.</summary>
    public void OnPause(bool paused)
    {
        if (paused)
        {
            return;
        }
        if (_started)
        {
            ActivateApp();
        }
        else if (!fbInitSend)
        {
            Start();
        }
    }

    private void Start()
    {
        fbInitSend = true;
        _started = true;
        ActivateApp();
    }

    private void ActivateApp() => analytics.Raw(ActivateAppEvent);
}
