namespace Vostrel.Stitch.Shell;

/// <summary>Where start-up stands, for the loading display.</summary>
public enum StartupPhase
{
    /// <summary>The general modules are being brought up (the login among them); the lobby is already on view.</summary>
    Connecting,
    WaitingForSupport,
    Segments,
    /// <summary>The main scene is being built from the local files, under the splash screen.</summary>
    MainScene,
    /// <summary>The second module group is being initialised.</summary>
    ExtraModules,
    DataUpdate,
    Running,
}
