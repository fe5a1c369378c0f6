/*
 * Checks how scene objects behave on a headless host: component callbacks, lookup by path and
 * name, creation from templates, and window events passed on to the stage. Each test builds its
 * own HeadlessHost, so stages are not shared, while template names go into the static Templates
 * registry. Frames pass only when a test calls Step, which separates what happens at once from
 * what waits for a frame. The nested Lifecycle component logs its callbacks in order, so a test
 * can compare the whole sequence.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Tests.Screen;

public class SceneObjectTests
{
    private sealed class Lifecycle : Component
    {
        public List<string> Calls { get; } = [];

        protected override void Awake() => Calls.Add("awake");

        protected override void OnEnable() => Calls.Add("enable");

        protected override void Start() => Calls.Add("start");

        protected override void Update() => Calls.Add("update");

        protected override void OnDisable() => Calls.Add("disable");

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Components_wake_when_placed_under_the_stage_and_follow_the_active_flags()
    {
        var host = new HeadlessHost();
        var detached = new SceneObject("Card");
        var life = detached.AddComponent<Lifecycle>();
        // No parent links the object to a stage yet, so adding a component wakes nothing.
        Assert.Empty(life.Calls);

        detached.SetParent(host.Root);
        host.Step(2);
        Assert.Equal(["awake", "enable", "start", "update", "update"], life.Calls);

        life.Calls.Clear();
        host.Root.AddChild("Other").AddChild("Deep");
        // Deactivating gives "disable", and the step after it adds no update. Setting Enabled to
        // true changes nothing, as it was already true. Reactivating gives "enable", the Enabled
        // toggle gives "disable" and "enable", and the next step gives "update" without a second
        // "start". Destroy gives "disable" before "destroy".
        detached.SetActive(false);
        host.Step();
        life.Enabled = true;
        detached.SetActive(true);
        life.Enabled = false;
        life.Enabled = true;
        host.Step();
        detached.Destroy();
        host.Step();

        Assert.Equal(["disable", "enable", "disable", "enable", "update", "disable", "destroy"], life.Calls);
        Assert.True(detached.IsDestroyed);
        Assert.Null(host.Find("Card"));
    }

    [Fact]
    public void Objects_are_found_by_path_and_by_name()
    {
        var host = new HeadlessHost();
        var label = host.Root.AddChild("Panel").AddChild("Ok").AddChild("Label");
        label.AddComponent<Text>().Content = "OK";

        Assert.Equal(label, host.Find("Panel/Ok/Label"));
        // Find follows a path of names from the root; FindDeep needs only the name, here three
        // levels down.
        Assert.Equal(label, host.Root.FindDeep("Label"));
        Assert.Null(host.Find("Panel/Cancel"));
        Assert.Equal("Panel/Ok/Label", label.Path);
        // The text sits on the child Label, yet asking for its parent's path finds it.
        Assert.Equal("OK", host.TextOf("Panel/Ok"));
        // Putting Ok under its own child would close a loop in the tree, so the move is refused.
        Assert.Throws<InvalidOperationException>(() => label.Parent!.SetParent(label));
    }

    [Fact]
    public void Templates_are_created_by_name_under_a_parent()
    {
        var host = new HeadlessHost();
        // A fresh name per run keeps this registration from meeting another in the static
        // registry.
        var name = $"Lobby/Pattern/{Guid.NewGuid():N}";
        Templates.Register(name, () =>
        {
            var card = new SceneObject("Pattern");
            card.AddChild("Title").AddComponent<Text>().Content = "Fox";
            card.AddComponent<Lifecycle>();
            return card;
        });

        var a = Templates.Create(name, host.Root);
        var b = Templates.Create(name, host.Root);

        Assert.NotSame(a, b);
        Assert.Equal(host.Root, a.Parent);
        // No frame has been stepped, so "start" is still missing: waking and enabling happen
        // during Create itself.
        Assert.Equal(["awake", "enable"], a.GetComponent<Lifecycle>()!.Calls);
        Assert.Equal("Fox", a.Find("Title")!.GetComponent<Text>()!.Content);
        Assert.Throws<KeyNotFoundException>(() => Templates.Create(name + "/missing", host.Root));
        Assert.False(Templates.TryCreate(name + "/missing", host.Root, out _));
    }

    [Fact]
    public void Window_events_reach_the_stage()
    {
        var host = new HeadlessHost();
        var events = new List<string>();
        host.Stage.FocusChanged += f => events.Add(f ? "focus" : "blur");
        host.Stage.MinimizedChanged += m => events.Add(m ? "min" : "restore");
        host.Stage.CloseRequested += () => events.Add("close");
        host.Stage.CloseAllowed = false;

        host.SetFocus(false);
        // The repeated call must raise nothing, as the expected list holds a single "blur".
        host.SetFocus(false);
        host.SetMinimized(true);
        host.SetMinimized(false);
        host.SetFocus(true);

        // CloseRequested is raised even though CloseAllowed is false; the flag only decides the
        // answer.
        Assert.False(host.RequestClose());
        Assert.Equal(["blur", "min", "restore", "focus", "close"], events);
    }
}
