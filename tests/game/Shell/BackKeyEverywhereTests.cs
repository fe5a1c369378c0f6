/*
 * Opens one screen of a whole headless game, presses Escape once and checks where that leaves the
 * player. Open does the set-up and returns the check as a closure, so what it captured beforehand,
 * such as the album, the window name or the advert's answers, can be compared with the state after
 * the press. The small methods at the end pick albums from the catalogue, start or finish a
 * pattern, and check that no window or quit question is left.
 */
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Screen;

namespace Vostrel.Stitch.Tests.Shell;

/// <summary>
/// Escape means "back" on every screen of the whole game: a window closes, an open album goes back
/// to the list, the stitching screen asks to leave, and only the bare lobby asks to quit.
/// </summary>
public sealed class BackKeyEverywhereTests
{
    private const string QuitQuestion = "Are you sure you want to quit the game?";
    private const string LeaveQuestion = "Are you sure you want to exit to lobby?";

    [Theory]
    [InlineData("lobby")]
    [InlineData("album")]
    [InlineData("album purchase")]
    [InlineData("settings")]
    [InlineData("tutorial")]
    [InlineData("import")]
    [InlineData("stitching screen")]
    [InlineData("booster window")]
    [InlineData("completion window")]
    [InlineData("advert video")]
    [InlineData("advert video over a window")]
    public async Task Escape_goes_back_one_step(string screen)
    {
        await using var game = new HeadlessGame();
        // The first start brings up a tutorial and a daily reward; left open, they would take the
        // press that is being tested.
        game.ReachBareLobby();
        var check = Open(game, screen);
        game.Escape();
        check();
    }

    /// <summary>Opens the screen and answers the check of what one press of Escape leaves.</summary>
    private static Action Open(HeadlessGame game, string screen)
    {
        var lobby = game.Lobby;
        switch (screen)
        {
            case "lobby":
                return () => game.Until(() => game.Host.VisibleTexts().Contains(QuitQuestion), "the quit question", 5);
            case "album":
                game.Menu.OpenAlbum(Starter(game));
                // Escape pressed before the pattern list exists would act on the bare lobby and
                // ask to quit.
                game.Until(() => lobby.PatternList is not null, "the album to open");
                return () =>
                {
                    game.Until(() => lobby._currentAlbum is null && lobby._objMain!.ActiveSelf, "the album list again", 5);
                    NoQuestion(game);
                };
            case "album purchase":
                var locked = LockedAlbum(game);
                game.Menu.OpenAlbum(locked);
                game.Until(() => lobby.PatternList is not null, "the locked album to open");
                // Opening a pattern of an album that has a price brings up the purchase window
                // instead of a game.
                game.Menu.OpenGame(locked.PatternsId[0]);
                game.Until(() => lobby.AlbumPurchase?.SceneObject.ActiveInHierarchy == true, "the album's purchase window");
                return () =>
                {
                    // Comparing with "!= true" lets a window that is gone (null) count as closed,
                    // just like a hidden one.
                    game.Until(() => lobby.AlbumPurchase?.SceneObject.ActiveInHierarchy != true, "the purchase window to close", 5);
                    // One step back closes the purchase window and keeps the album under it open.
                    Assert.Same(locked, lobby._currentAlbum);
                    NoQuestion(game);
                };
            case "settings":
                SettingsLayout.Open();
                game.Until(() => game.WindowName == SettingsLayout.WindowTemplate, "the settings window");
                return () => WindowClosed(game);
            case "tutorial":
                lobby.OpenTutorial();
                game.Until(() => game.WindowName == "Tutorial", "the tutorial");
                return () => WindowClosed(game);
            case "import":
                lobby.ImportNewPattern();
                // The bare lobby has no window, so whichever name appears here belongs to the
                // import.
                game.Until(() => game.WindowName is not null, "the import window");
                return () => WindowClosed(game);
            case "stitching screen":
                var playing = Play(game);
                return () =>
                {
                    game.Until(() => game.Host.VisibleTexts().Contains(LeaveQuestion), "the leave question", 5);
                    // The board stays active behind the question: Escape asks to leave and does
                    // not leave yet.
                    Assert.True(playing.Root.ActiveInHierarchy);
                };
            case "booster window":
                var stitching = Play(game);
                stitching.Boosters.OpenBoosterBuyWindow(BoosterType.Bombs, 0, static (_, _, _) => { });
                game.Until(() => game.Active("BoosterBombs") is not null, "the bombs' purchase window");
                return () =>
                {
                    game.Until(() => game.Active("BoosterBombs") is null, "the bombs' window to close", 5);
                    Assert.True(stitching.Root.ActiveInHierarchy);
                    // The booster window uses up the press, so it must not also reach the
                    // stitching screen and ask to leave.
                    Assert.DoesNotContain(LeaveQuestion, game.Host.VisibleTexts());
                };
            case "completion window":
                Complete(game, Play(game));
                game.Until(() => game.Screens.congrats?.SceneObject.ActiveInHierarchy == true, "the completion window");
                return () =>
                {
                    game.Until(() => lobby.SceneObject.ActiveInHierarchy, "the lobby after the completion window", 10);
                    Assert.DoesNotContain(QuitQuestion, game.Host.VisibleTexts());
                };
            case "advert video":
            case "advert video over a window":
                // Both advert cases share this branch. "advert video over a window" ends in
                // "window" and opens the settings first; "advert video" does not.
                if (screen.EndsWith("window", StringComparison.Ordinal))
                {
                    SettingsLayout.Open();
                    game.Until(() => game.WindowName == SettingsLayout.WindowTemplate, "the settings window");
                }
                // Null over the bare lobby, the settings window's name otherwise. The check
                // expects the same value after the press, so Escape may close the advert but
                // nothing beneath it.
                var window = game.WindowName;
                // A list keeps every answer, so a rewarded call next to the refusal would be
                // noticed.
                var results = new List<bool>();
                game.Game.Services!.Ads.ShowRewarded(Stitch.Engagement.AdsManager.RewardedTypes.Coins, () => results.Add(true), () => results.Add(false));
                game.Until(() => game.Active("RewardedVideo") is not null, "the advert video");
                return () =>
                {
                    // Closed early, as its close button does: not rewarded, and the window under it stays.
                    game.Until(() => results.Count == 1, "the advert's answer", 5);
                    Assert.Equal([false], results);
                    Assert.Null(game.Active("RewardedVideo"));
                    Assert.Equal(window, game.WindowName);
                    Assert.DoesNotContain(QuitQuestion, game.Host.VisibleTexts());
                };
            default:
                // A screen name without a case fails here, before Escape is pressed.
                throw new ArgumentOutOfRangeException(nameof(screen), screen, null);
        }
    }

    private static void WindowClosed(HeadlessGame game)
    {
        game.Until(() => game.WindowName is null, "the window to close", 5);
        NoQuestion(game);
    }

    private static void NoQuestion(HeadlessGame game)
    {
        // An absence cannot be waited for, so ten more frames give a late window or question the
        // chance to appear before the checks.
        game.Host.Step(10);
        Assert.Null(game.WindowName);
        Assert.DoesNotContain(QuitQuestion, game.Host.VisibleTexts());
    }

    private static IEnumerable<Album> Albums(HeadlessGame game) =>
        game.Menu.GetCategories().Values.SelectMany(c => game.Menu.GetAlbums(c.Id));

    /// <summary>
    /// Callers open PatternsId[0], hence the demand for at least one pattern. First throws if the
    /// catalogue has no such album.
    /// </summary>
    private static Album Starter(HeadlessGame game) => Albums(game).First(a => a.Price <= 0 && a.PatternsId.Count > 0);

    private static Album LockedAlbum(HeadlessGame game) => Albums(game).First(a => a.Price > 0 && a.PatternsId.Count > 0);

    private static StitchScreen Play(HeadlessGame game)
    {
        game.Menu.OpenGame(Starter(game).PatternsId[0]);
        // An active root is not enough: taskCompleted must hold too before the board is used. A
        // missing controller compares as not true, so the wait goes on.
        game.Until(() => game.Screens.Screen is { Root.ActiveInHierarchy: true } s && s.View.Controller?.taskCompleted == true, "the stitching screen");
        game.Host.Step(5);
        return game.Screens.Screen!;
    }

    /// <summary>Stitches every cell in its own colour at once, as a very fast player would.</summary>
    private static void Complete(HeadlessGame game, StitchScreen screen)
    {
        StitchAll.Cells(screen.View.Controller!);
        game.Host.Step(3);
    }
}
