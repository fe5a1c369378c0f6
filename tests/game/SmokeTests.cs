/*
 * Starts the whole game without a window and looks at what the last frame drew. One test lets a
 * fresh start run through to its lobby; another points the game at a service that holds its
 * answer, so the lobby has to come from stored files. The last one checks that a data folder
 * admits one holder at a time. Frames advance only when the host is stepped, so each check on
 * LastFrame follows a step.
 */
using Vostrel.Engine.Files;
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Tests;

/// <summary>The whole game's start, headless.</summary>
public sealed class SmokeTests
{
    [Fact]
    public async Task A_fresh_start_reaches_its_first_lobby_frame_headless()
    {
        await using var run = HeadlessGame.StartToLobby();
        var (host, game) = (run.Host, run.Game);
        host.Step();

        // Single also fails the test if two menu views exist, as they would after a scene built
        // twice.
        var lobby = host.Stage.Root.GetComponentsInChildren<MenuView>().Single().SceneObject;
        Assert.Contains(host.Renderer.LastFrame, call => call.Source is { } drawn && drawn.IsDescendantOf(lobby));
        // The lobby's own bar; the catalogue's cards may still be on their way from the backend.
        Assert.Contains("Catalogue", host.Renderer.LastFrame.Select(call => call.Text));
        Assert.DoesNotContain(host.Renderer.LastFrame, call => call.Source is { } drawn && (drawn == game.Loading.Panel || drawn.IsDescendantOf(game.Loading.Panel)));
        // The balance is kept for the next start's lobby.
        Assert.Equal(game.Services!.Account.Account.Coins, game.Settings.GetInt(CoinsLabel.LastCoinsKey, -1));
    }

    [Fact]
    public async Task The_lobby_shows_the_stored_catalogue_while_the_service_holds_its_answer()
    {
        using var data = new TempFolder("vostrel-held-service-");
        // Using declarations are disposed in reverse order, so the game declared further down ends
        // before this endpoint and the data folder go.
        using var hole = new Tests.Backend.BlackHole();
        // The folder is filled as an earlier run would leave it: a service address, a balance of
        // 250 and a catalogue with one category. All of it must be on disk before GameStart opens
        // the folder, hence the Save.
        var settings = new Engine.Settings.SettingsStore(data.Path);
        settings.SetString(Stitch.Backend.BackendConnection.AddressKey, hole.Address.ToString());
        settings.SetInt(CoinsLabel.LastCoinsKey, 250);
        settings.Save();
        new Core.WorkFiles.WorkFileStore(data.Path).WriteFile(
            new Core.Records.CategoryAlbumStructure
            {
                categories = [new Core.Records.Category { Id = 7, Name = "Meadow flowers", Albums = [70] }],
                albums = [new Core.Records.Album { Id = 70, Name = "Poppies", PatternsId = [] }],
            },
            Core.WorkFiles.WorkFileNames.PatternsFolder,
            Core.WorkFiles.WorkFileNames.Structure);
        var host = new HeadlessHost(600, 960);
        await using var game = new GameStart(new GameStartOptions { DataFolder = data.Path });
        try
        {
            game.Begin();
            game.Build(host.Stage);

            // The wait is on LobbyOnView because LobbyShown is still false while the login is
            // unanswered; waiting for that one would run into the limit of 60.
            Wait.Until(() => game.LobbyOnView, () => host.Step(), "the lobby", 60, () => game.Log.GetUploadText());
            host.Step(5);

            // The login has no answer, yet the lobby is up with what the last run stored.
            Assert.False(game.Root!.ModulesInitted);
            Assert.False(game.LobbyShown);
            var drawn = host.Renderer.LastFrame.Select(call => call.Text).ToList();
            Assert.Contains("Meadow flowers", drawn);
            // The balance last seen, not an empty wallet, until the account arrives.
            Assert.Contains("250", drawn);
            Assert.DoesNotContain(host.Renderer.LastFrame, call => call.Source is { } source && (source == game.Loading.Panel || source.IsDescendantOf(game.Loading.Panel)));
        }
        finally
        {
            game.Close();
        }
    }

    [Fact]
    public void A_second_start_on_a_held_data_folder_is_refused_and_leaves_the_folder_as_it_was()
    {
        using var data = new TempFolder("vostrel-held-");
        // The hold lasts as long as first is undisposed, so it has to stay in scope through the
        // second attempt below.
        using var first = GameStart.HoldDataFolder(data.Path);
        Assert.NotNull(first);

        Assert.Null(GameStart.HoldDataFolder(data.Path));

        // The holder's own lock file is the one entry allowed, so the refused attempt may leave
        // nothing behind.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(data.Path).Select(Path.GetFileName));
        Assert.Contains(data.Path, GameStart.AlreadyRunningText(data.Path), StringComparison.Ordinal);
    }
}
