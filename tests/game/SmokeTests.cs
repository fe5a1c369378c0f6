using Vostrel.Engine.Files;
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

        var lobby = host.Stage.Root.GetComponentsInChildren<MenuView>().Single().SceneObject;
        Assert.Contains(host.Renderer.LastFrame, call => call.Source is { } drawn && drawn.IsDescendantOf(lobby));
        // The lobby's own bar; the catalogue's cards may still be on their way from the backend.
        Assert.Contains("Catalogue", host.Renderer.LastFrame.Select(call => call.Text));
        Assert.DoesNotContain(host.Renderer.LastFrame, call => call.Source is { } drawn && (drawn == game.Loading.Panel || drawn.IsDescendantOf(game.Loading.Panel)));
    }

    [Fact]
    public void A_second_start_on_a_held_data_folder_is_refused_and_leaves_the_folder_as_it_was()
    {
        using var data = new TempFolder("vostrel-held-");
        using var first = GameStart.HoldDataFolder(data.Path);
        Assert.NotNull(first);

        Assert.Null(GameStart.HoldDataFolder(data.Path));

        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(data.Path).Select(Path.GetFileName));
        Assert.Contains(data.Path, GameStart.AlreadyRunningText(data.Path), StringComparison.Ordinal);
    }
}
