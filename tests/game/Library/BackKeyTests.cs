/*
 * Checks which part of the game answers Escape when the lobby, a queued pop-up and the completion
 * window could all want it. The constructor puts a menu controller and an input view on the host
 * of a real pop-up queue; the tests press the key there and read the window shown, the waiting
 * list and a count of quit calls.
 */
using Vostrel.Engine.Input;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Tests.PopUps;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Library;

/// <summary>The back key in the lobby over the real pop-up queue: the window in front takes the key first.</summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-backkey-").FullName;
    private readonly QueueHarness _q = new();
    /// <summary>
    /// Counts calls of the Quit option, so that quitting does not end the test process and a second
    /// call would be noticed.
    /// </summary>
    private int _quits;

    public BackKeyTests()
    {
        var library = _q.Host.Root.AddChild("Library");
        library.AddComponent(new MenuController(new MenuControllerOptions
        {
            Settings = new SettingsStore(_folder),
            Files = new WorkFileStore(_folder),
            PopUps = new PopUpWindows(_q.Manager),
            ModulesInitted = static () => false,
            Quit = () => _quits++,
        }));
        library.AddChild("BackKey").AddComponent(new InputView { Windows = _q.Manager });
        // Runs a first frame, so that the new components are started before a test presses a key.
        _q.Host.Step();
    }

    public void Dispose()
    {
        _q.Dispose();
        Directory.Delete(_folder, true);
    }

    private void Escape()
    {
        _q.Host.Input.KeyPress(Key.Escape);
        // Two frames for one press: if the key were handled again in the next frame, a second
        // window would close or a new question appear.
        _q.Host.Step(2);
    }

    [Fact]
    public void In_the_lobby_escape_asks_to_quit_escape_again_declines_and_agreeing_quits()
    {
        Escape();
        Assert.Equal("QuitGame", _q.ShownKey);
        Assert.Equal("Are you sure you want to quit the game?", _q.ShownText);
        Assert.True(_q.Manager.currentPop!.declineBTN!.SceneObject.ActiveSelf);

        // The second press closes the question as its decline button does, and asks nothing new.
        Escape();
        // A few more frames let the window finish closing and would bring up any question queued
        // by the same press.
        _q.Host.Step(3);
        Assert.Null(_q.ShownKey);
        Assert.Empty(_q.Manager.alertList);
        Assert.Equal(0, _quits);

        Escape();
        _q.Manager.currentPop!.Confirm();
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void A_window_on_screen_takes_the_key_so_one_press_only_closes_it()
    {
        var declined = 0;
        _q.Manager.Request(PopUpType.SystemMessage, "other", false, "", 0, () => { }, () => declined++);
        _q.Host.Step();

        Escape();
        _q.Host.Step(3);

        // Exactly one decline shows that the press went to this window once, and the empty queue
        // that the lobby did not also ask to quit.
        Assert.Equal(1, declined);
        Assert.Null(_q.ShownKey);
        Assert.Empty(_q.Manager.alertList);
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void A_queued_window_over_the_completion_window_takes_the_key_then_the_completion_window_does()
    {
        // The game's screens come before the pop-up queue in the tree, so they update first.
        var congrats = _q.Host.Root.AddChild("Congrats").AddComponent<Stitch.Screen.Congratulations>();
        congrats.SceneObject.SetAsFirstSibling();
        var closed = 0;
        congrats.onClose += () => closed++;
        _q.Manager.Request(PopUpType.SystemMessage, "over", false, "", 0, () => { }, () => { });
        _q.Host.Step();

        Escape();
        // The first press closes only the pop-up; the completion window must not have seen it,
        // although it updates earlier in the frame.
        Assert.Null(_q.ShownKey);
        Assert.Equal(0, closed);

        Escape();
        Assert.Equal(1, closed);
        Assert.False(congrats.SceneObject.ActiveSelf);
        Assert.Null(_q.ShownKey);
        Assert.Empty(_q.Manager.alertList);
    }
}
