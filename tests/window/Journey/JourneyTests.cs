using Vostrel.Stitch.Account;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>
/// The player's first journey through the whole game in a real window, with the embedded backend
/// and a fresh data folder, clicked with the real mouse; a screenshot is saved at every step.
/// </summary>
[Collection("window")]
public sealed class JourneyTests
{
    [Fact]
    public async Task First_start_to_lobby_then_a_restart_shows_the_same_state()
    {
        var shots = new Shots();
        var data = Path.Combine(Path.GetTempPath(), "vostrel-journey-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            int coins;
            await using (var first = new GameRun(data, shots))
            {
                first.Until(() => first.Game.Loading.Panel.ActiveInHierarchy && first.Game.Root is not null, "the splash screen");
                first.Shot("splash");
                Assert.Contains("Vostrel Stitch", first.VisibleTexts());

                first.Until(() => first.Game.LobbyShown, "the lobby");
                first.Frames(10);
                first.Shot("lobby");
                first.Frames(90);
                first.Shot("debug");
                Console.WriteLine("MENU " + Library.MenuController.instance!.GetCategories().Count + " " + string.Join(",", first.Stage.Root.SelfAndDescendants().Where(o => o.ActiveInHierarchy).Select(o => o.Name).Distinct().Take(150)));
                Assert.True(GLOBAL.modulesInitted);
                coins = UserManager.instance!.myInfo.currencies!.Coins;
            }

            await using (var again = new GameRun(data, shots))
            {
                again.Until(() => again.Game.LobbyShown, "the lobby after a restart");
                again.Frames(10);
                again.Shot("restart-lobby");
                Assert.Equal(coins, UserManager.instance!.myInfo.currencies!.Coins);
                Assert.False(UserManager.FirstSession);
            }
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}
