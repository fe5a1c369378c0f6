/*
 * Tests the tutorial window: its six pages, the row of dots below them, and the ways to turn a
 * page by dot, click, arrow key and swipe. Open builds a lobby and shows the window through it; a
 * test then sends input, steps the host long enough for the list to snap, and reads NearestPage
 * and the state of the dots. Others check the illustrations themselves, closing by the back key,
 * and the opening by itself on a first start.
 */
using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Assets.Tutorial;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Tests.Lobby;

public sealed class TutorialTests
{
    /// <summary>
    /// The two frames let the window and its list build before a test reads them. The caller owns
    /// the fixture and has to dispose it.
    /// </summary>
    private static (LobbyFixture Lobby, TutorialPageWindow Window) Open()
    {
        var (structure, patterns) = LobbyFixture.Catalogue((LobbyFixture.Album(1, 2), 1));
        var lobby = new LobbyFixture(structure, patterns);
        lobby.Lobby.OpenTutorial();
        lobby.Host.Step(2);
        return (lobby, lobby.Windows.Shown!.GetComponent<TutorialPageWindow>()!);
    }

    /// <summary>
    /// In dot order. The dot of the shown page is the one that cannot be pressed, so page 3 of six
    /// gives true, true, true, false, true, true.
    /// </summary>
    private static bool[] Interactable(TutorialPageWindow window) => window.mDotElemList.Select(d => d.mDotButton!.Interactable).ToArray();

    // The index of the dot drawn in the marked colour, after checking every other one is drawn in the plain one.
    private static int MarkedDot(TutorialPageWindow window)
    {
        var style = Stitch.UI.ThemeStyle.Default;
        // The colour seen is the image's colour multiplied by its tint, so the check holds
        // whichever of the two carries the dot's colour.
        var drawn = window.mDotElemList.Select(d => d.mDotElemRoot.GetComponent<Image>()!).Select(i => Engine.Rendering.Colors.Multiply(i.Color, i.Tint)).ToArray();
        Assert.All(drawn, c => Assert.True(c == style[TutorialPageWindow.MarkedDotColor] || c == style[TutorialPageWindow.DotColor], $"{c} is neither dot colour"));
        // Without this, IndexOf would return the first of several marked dots and hide the others.
        Assert.Single(drawn, c => c == style[TutorialPageWindow.MarkedDotColor]);
        return Array.IndexOf(drawn, style[TutorialPageWindow.MarkedDotColor]);
    }

    [Fact]
    public void Six_illustrated_pages_with_the_dot_of_the_shown_page_marked()
    {
        var (lobby, window) = Open();
        using var _ = lobby;
        Assert.Equal(6, window.List!.ItemCount);
        for (var i = 0; i < 6; i++)
        {
            var page = window.List.GetShown(i)!;
            Assert.NotNull(page.GetComponent<TutorPage>());
            Assert.Equal(TutorialLayout.Pages[i].Title, page.Find("Title")!.GetComponent<Text>()!.Content);
            var art = TutorialArt.Page(i);
            Assert.Equal((TutorialArt.Width, TutorialArt.Height), (art.Width, art.Height));
            Assert.True(art.Pixels.Distinct().Count() > 8, "an illustration, not a flat fill");
        }
        Assert.Equal([false, true, true, true, true, true], Interactable(window));
        Assert.Equal(0, MarkedDot(window));

        window.OnDotClicked(3);
        // The list moves to the page over several frames, so the dots are read after it has
        // arrived.
        lobby.Host.StepSeconds(0.5f);
        Assert.Equal(3, window.NearestPage);
        Assert.Equal([true, true, true, false, true, true], Interactable(window));
        Assert.Equal(3, MarkedDot(window));

        // The dot of the page already shown does nothing.
        window.OnDotClicked(3);
        Assert.Equal(3, window.List.SnapTarget);
    }

    // Nothing drawn runs into the edge of an illustration, where it would be cut off.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void An_illustration_keeps_clear_of_its_edges(int page)
    {
        var art = TutorialArt.Page(page);
        // When the variable names a folder, the illustration is saved there, numbered from 1, so
        // page 0 becomes tutorial-art-1.png. This comes before the asserts, so a picture that
        // fails can still be looked at. The folder must already exist.
        if (Environment.GetEnvironmentVariable("VOSTREL_SCREENSHOTS") is { Length: > 0 } folder)
        {
            File.WriteAllBytes(Path.Combine(folder, $"tutorial-art-{page + 1}.png"), art.EncodePng());
        }

        // The corner pixel stands for the paper colour that the whole border must have.
        var paper = art.GetPixel(0, 0);
        // The two outermost rows and columns on each side. Corner pixels come up twice, which does
        // no harm.
        var edge = Enumerable.Range(0, art.Width).SelectMany(x => new[] { (x, 0), (x, 1), (x, art.Height - 2), (x, art.Height - 1) })
            .Concat(Enumerable.Range(0, art.Height).SelectMany(y => new[] { (0, y), (1, y), (art.Width - 2, y), (art.Width - 1, y) }));
        Assert.All(edge, p => Assert.Equal(paper, art.GetPixel(p.Item1, p.Item2)));
    }

    [Fact]
    public void The_back_key_closes_the_tutorial()
    {
        var (lobby, _) = Open();
        using var _ = lobby;

        lobby.Host.Input.KeyPress(Vostrel.Engine.Input.Key.Escape);
        lobby.Host.Step(2);

        Assert.Null(lobby.Windows.Shown);
    }

    [Fact]
    public void A_click_on_the_page_and_the_arrow_keys_turn_the_pages_within_the_six()
    {
        var (lobby, window) = Open();
        using var _ = lobby;
        var centre = lobby.Host.CenterOf(window.List!.SceneObject);

        lobby.Host.Click(centre);
        lobby.Host.StepSeconds(0.6f);
        Assert.Equal(1, window.NearestPage);

        lobby.Host.Input.KeyPress(Vostrel.Engine.Input.Key.Right);
        lobby.Host.StepSeconds(0.6f);
        Assert.Equal(2, window.NearestPage);

        // Three presses from page 2 lead to 1, then 0, and the third has nowhere to go. The wait
        // after each press lets the list settle, so that the next one starts from a page at rest.
        lobby.Host.Input.KeyPress(Vostrel.Engine.Input.Key.Left);
        lobby.Host.StepSeconds(0.6f);
        lobby.Host.Input.KeyPress(Vostrel.Engine.Input.Key.Left);
        lobby.Host.StepSeconds(0.6f);
        lobby.Host.Input.KeyPress(Vostrel.Engine.Input.Key.Left);
        lobby.Host.StepSeconds(0.6f);
        Assert.Equal(0, window.NearestPage);

        window.OnDotClicked(5);
        lobby.Host.StepSeconds(0.6f);
        // On the last page the right arrow neither wraps round to page 0 nor closes the window.
        lobby.Host.Input.KeyPress(Vostrel.Engine.Input.Key.Right);
        lobby.Host.StepSeconds(0.6f);
        Assert.Equal(5, window.NearestPage);
        Assert.NotNull(lobby.Windows.Shown);
    }

    [Fact]
    public void A_slow_release_returns_to_the_nearest_page_and_a_fast_swipe_left_goes_on()
    {
        var (lobby, window) = Open();
        using var _ = lobby;
        var viewport = window.List!.SceneObject;
        var center = lobby.Host.CenterOf(viewport);
        // Pointer input is in screen pixels while the item width is in canvas units, so the width
        // is converted first.
        var width = lobby.Host.Stage.WorldToScreen(new Vector2(window.List.ItemWidth, 0)).X;

        // Pulled a fifth of a page and held still: back to page 0.
        lobby.Host.Input.PointerDown(center);
        lobby.Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            // Two percent of a page each frame, ending at a fifth.
            lobby.Host.Input.PointerMove(center - new Vector2(width * 0.2f * i / 10, 0));
            lobby.Host.Step();
        }
        // Ten still frames take away the speed of the pull, so the release is judged by position
        // alone: a fifth of a page is nearest to page 0.
        lobby.Host.Step(10);
        lobby.Host.Input.PointerUp();
        lobby.Host.StepSeconds(0.6f);
        Assert.Equal(0, window.NearestPage);
        Assert.Equal(0f, window.List.ItemLeftInViewport(0), 1f);

        // A quick swipe of a fifth of a page to the left: the next page.
        lobby.Host.Drag(center, center - new Vector2(width * 0.2f, 0), frames: 3);
        lobby.Host.StepSeconds(0.6f);
        Assert.Equal(1, window.NearestPage);
        Assert.Equal(0f, window.List.ItemLeftInViewport(1), 1f);
    }

    [Fact]
    public void With_fewer_dots_than_pages_the_pages_past_the_last_dot_mark_none()
    {
        var (lobby, window) = Open();
        using var _ = lobby;
        window.Close();
        // Made straight from the template under the root, not through the lobby, so that its dots
        // can be changed before its first frame.
        var reduced = Templates.Create(TutorialLayout.WindowTemplate, lobby.Host.Root).GetComponent<TutorialPageWindow>()!;
        // The higher index goes first, so the removal cannot shift the other one. Four dots, 0 to
        // 3, are left for six pages.
        reduced.mDotsRootObj!.Children[5].Destroy();
        reduced.mDotsRootObj.Children[4].Destroy();
        lobby.Host.Step(2);
        // The target has no dot to click, so the list itself is told to go there.
        reduced.List!.SnapTo(5);
        lobby.Host.StepSeconds(0.5f);
        Assert.Equal(5, reduced.NearestPage);
        // On its way the list passed page 3, the last one with a dot; the dots keep that state.
        Assert.Equal([true, true, true, false], Interactable(reduced));
    }

    [Fact]
    public void The_tutorial_opens_by_itself_on_the_first_start_only()
    {
        var (structure, patterns) = LobbyFixture.Catalogue((LobbyFixture.Album(1, 2), 1));
        using (var first = new LobbyFixture(structure, patterns, withSettings: true))
        {
            Assert.Equal(TutorialLayout.WindowTemplate, first.Windows.ShownName);
            // The key is already set while the window is still open, so the tutorial counts as
            // seen once shown, not once closed.
            Assert.True(first.Settings!.HasKey(LobbyTabView.TutorialKey));
            first.Windows.Shown!.GetComponent<TutorialPageWindow>()!.Close();
            Assert.Null(first.Windows.Shown);

            // A second store on the same folder has to get the key from disk, which shows that it
            // was saved while the first lobby was still running.
            var again = new Vostrel.Engine.Settings.SettingsStore(Path.GetDirectoryName(first.Settings.FilePath)!);
            Assert.True(again.HasKey(LobbyTabView.TutorialKey));
        }
    }
}
