/*
 * Builds a root without a window and hands each test the levers to drive it. The constructor wires
 * fakes, scenes, pop-ups and loading display around the root. Time then moves only when a test
 * steps the host, and results are read from the journal, the recorded lists and the window key.
 * Modules, the main scene and the login placement write to one shared journal, so its order is the
 * order of events across them. Dispose the harness to remove its data folder.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Logging;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Shell;

/// <summary>
/// A headless root with fake modules, its own data folder, the pop-up queue with the built-in
/// windows, a loading display and a main scene that counts its loads.
/// </summary>
public sealed class RootHarness : IDisposable
{
    /// <summary>
    /// The order matters: the fake modules exist before the configure callback runs, and the root
    /// copies both lists afterwards. A callback can therefore change or replace modules, settings
    /// and remote values, but it must not touch Root, PopUps or Loading, which are still unset at
    /// that point.
    /// </summary>
    public RootHarness(int general = 1, int extra = 1, Action<RootHarness>? configure = null)
    {
        PopUpTemplates.Register();
        DataFolder = Path.Combine(Path.GetTempPath(), "vostrel-root-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new HeadlessHost();
        Settings = new SettingsStore(DataFolder);
        Log = new AppLog(new WorkFileStore(DataFolder), Host.Time);
        for (var i = 0; i < general; i++)
        {
            General.Add(new FakeModule("general" + i) { Journal = Journal });
        }
        for (var i = 0; i < extra; i++)
        {
            Extra.Add(new FakeModule("extra" + i) { Journal = Journal });
        }

        var scenes = Host.Root.AddChild("Scenes");
        scenes.Rect.Stretch();
        Scenes = new SceneLoader(scenes);
        Scenes.Register(GLOBAL.MainSceneIndex, "MenuScene", _ =>
        {
            MainSceneLoads++;
            Journal.Add("MainScene");
        });

        // Last chance to alter what the root is built from; changes to General or Extra after the
        // AddRange calls below do not reach the root.
        configure?.Invoke(this);

        // The root object stays outside the host's tree until the final SetParent, when its
        // modules, services, pop-ups and splash screen have been assigned.
        var rootObject = new SceneObject("GLOBAL");
        Root = rootObject.AddComponent<GLOBAL>();
        Root.generalModules.AddRange(General);
        Root.extraModules.AddRange(Extra);
        Root.Scenes = Scenes;
        Root.Settings = Settings;
        Root.RunLog = Log;
        // Addresses are collected in a list for the test to inspect.
        Root.Opener.Override = Opened.Add;
        Root.RemoteConfig = Remote;
        // Keeps the callback unanswered; a test completes a segment by invoking Done itself.
        Root.SetSegment = (name, value, done) => Segments.Add((name, value, done));
        Root.LoginReached = () => Journal.Add("Login");

        var popUps = Host.Root.AddChild("PopUps");
        popUps.Rect.Stretch();
        PopUps = popUps.AddComponent<PopUpManager>();
        PopUps.Log = Log;
        Root.PopUps = PopUps;
        Root.Provide(PopUps);
        Loading = LoadingView.Build(Host.Root);
        Loading.Root = Root;
        Root.splashScreen = Loading.Panel;
        rootObject.SetParent(Host.Root, 0);
    }

    public HeadlessHost Host { get; }

    public GLOBAL Root { get; }

    public PopUpManager PopUps { get; }

    public LoadingView Loading { get; }

    public SceneLoader Scenes { get; }

    public SettingsStore Settings { get; }

    public AppLog Log { get; }

    public string DataFolder { get; }

    public List<FakeModule> General { get; } = [];

    public List<FakeModule> Extra { get; } = [];

    public FakeRemoteConfig Remote { get; } = new();

    public List<(string Name, string Value, Action? Done)> Segments { get; } = [];

    public List<string> Journal { get; } = [];

    /// <summary>The addresses the root opened (store page, support mail), in order.</summary>
    public List<Uri> Opened { get; } = [];

    public int MainSceneLoads { get; private set; }

    /// <summary>The key of the window on screen, or null.</summary>
    public string? WindowKey => PopUps.CurrentWindow is null ? null : PopUps.currentPop?.data?.key;

    public bool LogHas(string part) => Log.Data.logs.Any(e => e.message.Contains(part, StringComparison.Ordinal));

    /// <summary>Steps until start-up has finished (the first data update is over).</summary>
    public void StartUp()
    {
        // The limit turns a start-up that hangs into a failed assertion. Tests that hold a module
        // or a segment must release it before calling this.
        Assert.True(Host.StepUntil(() => Root.Phase == StartupPhase.Running, 300), "start-up did not finish");
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException does not fail the test; other
        // exceptions still surface.
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
    }
}
