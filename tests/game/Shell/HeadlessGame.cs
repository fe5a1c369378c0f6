using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Tests.Shell;

/// <summary>The whole game (embedded backend, shipped content, fresh data folder) on a headless stage.</summary>
internal sealed class HeadlessGame : IAsyncDisposable
{
    private readonly TempFolder _folder = new("vostrel-headless-game-");

    public HeadlessGame(int width = 600, int height = 960)
    {
        Game = new GameStart(new GameStartOptions { DataFolder = _folder.Path });
        Game.Begin();
        Host = new HeadlessHost(width, height);
        Game.Build(Host.Stage);
    }

    public GameStart Game { get; }

    public HeadlessHost Host { get; }

    public Stage Stage => Host.Stage;

    public MenuView Screens => Stage.Root.GetComponentsInChildren<MenuView>().First();

    public LobbyTabView Lobby => Stage.Root.GetComponentsInChildren<LobbyTabView>().First();

    public MenuController Menu => Stage.Root.GetComponentsInChildren<MenuController>().First();

    public string? WindowName => Game.PopUps.CurrentWindow?.Name;

    /// <summary>Steps frames until the condition holds (wall time: the backend answers on its own threads).</summary>
    public void Until(Func<bool> condition, string what, double seconds = 30) =>
        Wait.Until(condition, () => Host.Step(), what, seconds, () => "the log:\n" + Game.Log.GetUploadText());

    /// <summary>Presses the back key and lets the frame after it answer.</summary>
    public void Escape()
    {
        Host.Input.KeyPress(Engine.Input.Key.Escape);
        Host.Step(3);
    }

    /// <summary>Waits for the first start's tutorial and daily reward and closes both with the back key.</summary>
    public void ReachBareLobby()
    {
        Until(() => Game.LobbyShown && WindowName == "Tutorial", "the tutorial on first start");
        Escape();
        Until(() => WindowName == "Daily", "the daily reward after the tutorial");
        Escape();
        Until(() => WindowName is null, "the daily window to close");
        Host.Step(5);
    }

    public SceneObject? Active(string name) =>
        Stage.Root.SelfAndDescendants().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    public async ValueTask DisposeAsync()
    {
        Game.Close();
        await Game.DisposeAsync();
        _folder.Dispose();
    }
}
