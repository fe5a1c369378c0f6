using Vostrel.Engine.Hosting;
using Vostrel.Engine.Raylib;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.Window.Tests.Support;

namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>One run of the whole game in a real window on a given data folder, driven by the test.</summary>
internal sealed class GameRun : IAsyncDisposable
{
    private readonly Shots _shots;
    private bool _closed;

    /// <param name="contentFolder">The seed content in place of the shipped one.</param>
    /// <param name="beforeWindow">Runs once the settings are loaded, before the window opens.</param>
    /// <param name="width">The window's width in pixels.</param>
    /// <param name="height">The window's height in pixels.</param>
    public GameRun(string dataFolder, Shots shots, string? contentFolder = null, Action<GameStart>? beforeWindow = null, int width = 600, int height = 960)
    {
        _shots = shots;
        Game = contentFolder is null
            ? new GameStart(new GameStartOptions { DataFolder = dataFolder })
            : new GameStart(new GameStartOptions { DataFolder = dataFolder, ContentFolder = contentFolder });
        Host = new RaylibHost(new HostOptions { Title = GameStart.Title, Width = width, Height = height, Audio = false });
        Game.Begin();
        beforeWindow?.Invoke(Game);
        Host.Open();
        Game.Build(Host.Stage);
        Mouse = new XDo(Host, GameStart.Title);
    }

    public GameStart Game { get; }

    public RaylibHost Host { get; }

    public XDo Mouse { get; }

    public Stage Stage => Host.Stage;

    /// <summary>Runs frames until the condition holds; fails the test after the limit (wall time).</summary>
    public void Until(Func<bool> condition, string what, double seconds = 30) =>
        Wait.Until(condition, () => Host.RunFrame(), what, seconds, () => "the log:\n" + LogText());

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>The main scene's menu view, once the main scene is loaded.</summary>
    public MenuView? Screens => Stage.Root.GetComponentsInChildren<MenuView>().FirstOrDefault();

    /// <summary>The application log of this run, oldest first, for failure messages.</summary>
    public string LogText() => Game.Log.GetUploadText();

    public void Shot(string name) => _shots.Save(Host, name);

    public void Click(SceneObject target)
    {
        Assert.True(target.ActiveInHierarchy, $"{target.Path} is not on view");
        Mouse.Click(Stage.ScreenCenterOf(target));
    }

    /// <summary>
    /// Runs frames until <paramref name="find"/> answers an object that has stayed in one place for
    /// a few frames (a page or tab strip still sliding would move it under the click), and answers it.
    /// </summary>
    public SceneObject Steady(Func<SceneObject?> find, string what, double seconds = 30)
    {
        SceneObject? found = null;
        System.Numerics.Vector2? last = null;
        var still = 0;
        Until(() =>
        {
            found = find();
            var at = found is { ActiveInHierarchy: true } ? Stage.ScreenCenterOf(found) : (System.Numerics.Vector2?)null;
            still = at is not null && at == last ? still + 1 : 0;
            last = at;
            return still >= 5;
        }, what, seconds);
        return found!;
    }

    public SceneObject? TryFind(string name) =>
        Stage.Root.SelfAndDescendants().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    public SceneObject Find(string name) =>
        Stage.Root.SelfAndDescendants().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"nothing named {name} on view");

    public SceneObject? TryTextObject(string content) =>
        Stage.Root.GetComponentsInChildren<Engine.UI.Text>().FirstOrDefault(t => t.IsActiveAndEnabled && t.Content == content)?.SceneObject;

    /// <summary>The object of the text on view that reads exactly <paramref name="content"/>.</summary>
    public SceneObject TextObject(string content) =>
        Stage.Root.GetComponentsInChildren<Engine.UI.Text>().FirstOrDefault(t => t.IsActiveAndEnabled && t.Content == content)?.SceneObject
        ?? throw new InvalidOperationException($"no text \"{content}\" on view");

    public IReadOnlyList<string> VisibleTexts() =>
        Stage.Root.GetComponentsInChildren<Engine.UI.Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Content).ToArray();

    public void Close()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        Game.Close();
        Host.Close();
    }

    public async ValueTask DisposeAsync()
    {
        Close();
        await Game.DisposeAsync();
        Host.Dispose();
    }
}
