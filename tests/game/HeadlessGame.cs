using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Tests;

/// <summary>The whole game on a headless host and a fresh data folder of its own, started up to its lobby.</summary>
public sealed class HeadlessGame : IAsyncDisposable
{
    private readonly TempFolder _data = new("vostrel-game-");

    private HeadlessGame(int width, int height)
    {
        Host = new HeadlessHost(width, height);
        Game = new GameStart(new GameStartOptions { DataFolder = _data.Path });
    }

    public HeadlessHost Host { get; }

    public GameStart Game { get; }

    public static HeadlessGame StartToLobby(int width = 600, int height = 960)
    {
        var game = new HeadlessGame(width, height);
        game.Game.Begin();
        game.Game.Build(game.Host.Stage);
        game.Until(() => game.Game.LobbyShown, "the lobby", 60);
        return game;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; a timeout reports the game's log.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 30) =>
        Wait.Until(condition, () => Host.Step(), what, seconds, () => Game.Log.GetUploadText());

    public async ValueTask DisposeAsync()
    {
        Game.Close();
        await Game.DisposeAsync();
        _data.Dispose();
    }
}
