namespace Vostrel.Stitch.Shell;

/// <summary>Where start-up stands, for the loading display.</summary>
public enum StartupPhase
{
    Connecting,
    WaitingForSupport,
    Segments,
    MainScene,
    DataUpdate,
    Running,
}
