/*
 * Runs two GameStart instances side by side on one thread and checks that they share neither user,
 * backend nor pop-up queue. Each gets its own headless host and data folder; both are begun and
 * built, then stepped in turn until both lobbies show. Only then are their roots compared, and
 * both are shut down whether or not the checks pass.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Shell;

public sealed class TwoGamesTests
{
    [Fact]
    public async Task Two_games_in_one_process_each_reach_their_lobby_with_services_of_their_own()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vostrel-two-games-" + Guid.NewGuid().ToString("N"));
        var hostA = new HeadlessHost(600, 960);
        var hostB = new HeadlessHost(600, 960);
        var a = new GameStart(new GameStartOptions { DataFolder = Path.Combine(folder, "a") });
        var b = new GameStart(new GameStartOptions { DataFolder = Path.Combine(folder, "b") });
        try
        {
            a.Begin();
            b.Begin();
            a.Build(hostA.Stage);
            b.Build(hostB.Stage);
            // One limit of sixty seconds covers both starts, so a lobby that never comes up fails
            // the assertion in the loop instead of hanging the run.
            var limit = DateTime.UtcNow.AddSeconds(60);
            while (!(a.LobbyShown && b.LobbyShown))
            {
                Assert.True(DateTime.UtcNow < limit, "the two lobbies did not both come up");
                hostA.Step();
                hostB.Step();
                // The game's settings belong to the thread that opened them: this one, without awaits.
                Thread.Sleep(2);
            }

            var rootA = a.Root!;
            var rootB = b.Root!;
            Assert.NotSame(rootA, rootB);
            var playerA = rootA.Find<UserManager>()!.myInfo.userId;
            var playerB = rootB.Find<UserManager>()!.myInfo.userId;
            Assert.False(string.IsNullOrEmpty(playerA));
            Assert.False(string.IsNullOrEmpty(playerB));
            Assert.NotEqual(playerA, playerB);
            Assert.NotSame(rootA.Find<BackendServer>(), rootB.Find<BackendServer>());
            Assert.Same(a.PopUps, rootA.Find<PopUpManager>());

            // Each queue holds its own requests (a first run also queues the tutorial in both).
            const string Key = "only in a";
            a.PopUps.Request(PopUpType.SystemMessage, Key, false, "text", 0);
            // A request may already have left the waiting list to become the current pop-up, so
            // either place counts for a, and b must have it in neither.
            Assert.True(a.PopUps.alertList.ContainsKey(Key) || a.PopUps.currentPop?.data?.key == Key);
            Assert.False(b.PopUps.alertList.ContainsKey(Key) || b.PopUps.currentPop?.data?.key == Key);
        }
        finally
        {
            a.Shutdown();
            b.Shutdown();
            await a.DisposeAsync();
            await b.DisposeAsync();
            // Deletion waits until both games are disposed; a folder still in use, or never
            // created, raises an IOException that must not hide the test's result.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
