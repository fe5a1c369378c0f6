/*
 * Verifies that window sounds already work between Build and the first view of the lobby. A real
 * game start runs on a headless host, one notice is opened and closed with a frame after each, and
 * the host's list of played sounds is compared in order.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Shell;

public sealed class StartSoundTests
{
    [Fact]
    public async Task A_window_opened_during_start_up_plays_its_open_and_close_sounds()
    {
        var data = Path.Combine(Path.GetTempPath(), "vostrel-sounds-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost();
        try
        {
            await using (var game = new GameStart(new GameStartOptions { DataFolder = data }))
            {
                game.Begin();
                game.Build(host.Stage);

                // No main scene and no game screen yet: only what the start itself has set up.
                game.PopUps.Request(PopUpType.SystemMessage, "early", false, "An early notice", 0);
                host.Step();
                game.PopUps.CloseCurrent();
                host.Step();
            }

            Assert.Equal(["show_window", "remove_4"], host.Audio.PlayedSounds);
        }
        finally
        {
            // Runs after the game has been disposed by the inner block, so the folder is removed
            // once the game has finished with it.
            Directory.Delete(data, recursive: true);
        }
    }
}
