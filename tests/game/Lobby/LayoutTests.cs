/*
 * Checks where the lobby places its cards and which cards exist at a given scroll position. Two
 * tests drive a lone PlacerVertical on a bare host, where positions can be worked out by hand. The
 * rest build a whole lobby through the fixture and read rectangles and shown elements from its
 * pages. Tests that scroll or raise events step the host before reading, since the page takes up
 * the change as frames run.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Lobby;

public sealed class LayoutTests
{
    /// <summary>
    /// Makes a placer 210 wide with a horizontal gap of 10, which leaves two columns of (210 - 10)
    /// / 2 = 100. Anchors and pivot sit at the top left, so x grows from the left edge and y falls
    /// below zero going down. Phone and tablet column counts are equal, so the host's shape has no
    /// effect.
    /// </summary>
    private static PlacerVertical Placer(HeadlessHost host, int columns)
    {
        var placer = host.Root.AddChild("Content").AddComponent<PlacerVertical>();
        placer.Rect.AnchorMin = placer.Rect.AnchorMax = new Vector2(0, 1);
        placer.Rect.Pivot = new Vector2(0, 1);
        placer.Rect.SizeDelta = new Vector2(210, 0);
        placer.spacing = new Vector2(10, 0);
        placer._elementsInRow = placer._elementsInRowTablet = columns;
        return placer;
    }

    /// <summary>
    /// The first two elements fill one column each, and the third, 50 high, has to choose. Against
    /// its own height the gaps of 20 and 10 are 40 and 20 percent, either side of the thirty in the
    /// test's name; against the column heights both would fall below it.
    /// </summary>
    [Theory]
    [InlineData(100f, 80f, 1)]
    [InlineData(100f, 90f, 0)]
    public void An_element_goes_to_a_lower_column_only_when_it_is_lower_by_more_than_thirty_percent(float first, float second, int expected)
    {
        var host = new HeadlessHost(540, 960);
        var placer = Placer(host, 2);
        // Columns are 100 wide: ratios give the heights directly.
        placer.SetElementsRatios([first / 100, second / 100, 0.5f], null);
        var x = placer.ElementsRects[2].X;
        // Rectangles are compared by their centres: column 0 is centred at 50 and column 1 at 160.
        // In the first case the element goes under the 80 high one, so y is -80 - 25 = -105; in
        // the second it stays under the first, at -125.
        Assert.Equal(50 + (expected * 110), x, 1);
        Assert.Equal(-(expected == 0 ? first : second) - 25, placer.ElementsRects[2].Y, 1);
    }

    /// <summary>
    /// The shape decides, not the pixel count: 1080 by 1920 is 0.56 wide for its height and gets
    /// two columns, while 0.75 and 1.6 get three, though 1280 by 800 has fewer pixels.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 2)]
    [InlineData(1536, 2048, 3)]
    [InlineData(1280, 800, 3)]
    public void Wide_screens_get_the_tablet_columns(int width, int height, int columns)
    {
        var host = new HeadlessHost(width, height);
        var placer = host.Root.AddChild("Content").AddComponent<PlacerVertical>();
        placer._elementsInRow = 2;
        placer._elementsInRowTablet = 3;
        Assert.Equal(columns, placer.Columns);
    }

    [Fact]
    public void A_page_of_150_patterns_creates_only_the_cards_near_the_view_and_reuses_them_while_scrolling()
    {
        var album = LobbyFixture.Album(1, 150);
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1));
        structure.categories[0].OneAlbum = true;
        using var lobby = new LobbyFixture(structure, patterns);
        var page = lobby.CatalogueTabs.tabsGOs[0].GetComponent<CategoryView>()!;
        var placer = page.singleAlbumplacer!;
        // Positions are computed for all 150 patterns up front, while ElementsShown holds just the
        // live cards, keyed by pattern index.
        Assert.Equal(150, placer.ElementsRects.Count);
        var shownAtTop = placer.ElementsShown.Keys.ToList();
        Assert.InRange(shownAtTop.Count, 5, 40);
        Assert.Contains(0, shownAtTop);
        // Counted before scrolling, so it stands for the cards made for the top of the page.
        var made = placer.SceneObject.Children.Count(c => c.GetComponent<PatternView>() is not null);

        var scroll = page._scrollRect!;
        // Zero is the bottom of the page, where the last index, 149, must be shown.
        scroll.VerticalNormalizedPosition = 0;
        lobby.Host.Step(2);
        var shownAtBottom = placer.ElementsShown.Keys.ToList();
        Assert.Contains(149, shownAtBottom);
        Assert.DoesNotContain(0, shownAtBottom);
        Assert.InRange(shownAtBottom.Count, 5, 40);
        // The cards that left the view were parked and taken again: the page never holds many more.
        var pooled = ClassicObjectPool.Of(lobby.Host.Root)!.ParkedCount(LobbyLayout.PatternTemplate);
        // Adds the cards made at the top to those parked after the scroll. With 12 shown at the
        // top the limit is 2 * 12 + 10 = 34, far from the 150 that a page without reuse would
        // need.
        Assert.True(made + pooled <= 2 * shownAtTop.Count + 10, $"{made} made, {pooled} parked");
        // A reused card must have been filled again: each shown index is matched with the
        // library's pattern at that index, which catches a card still holding its former pattern.
        Assert.All(shownAtBottom, i => Assert.Equal(lobby.Library.GetPatterns(1)[i], placer.ElementsShown[i].GetComponent<PatternView>()!.Meta));
    }

    [Fact]
    public void A_category_without_albums_shows_nothing_and_repeated_catalogue_events_keep_the_scroll_position()
    {
        var (structure, patterns) = LobbyFixture.Catalogue((LobbyFixture.Album(1, 4), 1));
        // Brings the category to 20 albums, enough to scroll. Each album has to enter three
        // places: the album list, the category's id list and the pattern records.
        for (var i = 2; i <= 20; i++)
        {
            var extra = LobbyFixture.Album(i, 4);
            structure.albums.Add(extra);
            structure.categories[0].Albums.Add(extra.Id);
            patterns.AddRange(extra.PatternsId.Select(id => LobbyFixture.Meta(id)));
        }
        structure.categories.Add(new Vostrel.Stitch.Core.Records.Category { Id = 9, OrderId = 9, Name = "Empty" });
        using var lobby = new LobbyFixture(structure, patterns);
        var page = lobby.CatalogueTabs.tabsGOs[0].GetComponent<CategoryView>()!;
        Assert.Equal(20, page._albums!.Count);
        page._scrollRect!.VerticalNormalizedPosition = 0.5f;
        lobby.Host.Step();
        // Taken after a step, so the scroll has been applied. Rebuilding the page from the top on
        // either event below would change it.
        var position = page._scrollRect.Content!.AnchoredPosition;
        lobby.Library.RaiseAlbumsSetted();
        lobby.Library.RaiseCategoryUpdated();
        lobby.Host.Step();
        Assert.Equal(position, page._scrollRect.Content!.AnchoredPosition);

        var empty = lobby.CatalogueTabs.tabsGOs[1].GetComponent<CategoryView>()!;
        Assert.Empty(empty._albums!);
        Assert.Empty(empty.categoryListView!.ElementsShown);
    }

    [Theory]
    [InlineData(600, 960, false)]
    [InlineData(1920, 1080, true)]
    public void On_a_wide_window_the_tabs_the_cards_and_the_bar_controls_stay_together_in_the_middle(int width, int height, bool narrowed)
    {
        var (structure, patterns) = LobbyFixture.Catalogue((LobbyFixture.Album(1, 3), 1), (LobbyFixture.Album(2, 3), 1), (LobbyFixture.Album(3, 3), 2));
        using var lobby = new LobbyFixture(structure, patterns, width, height);
        lobby.Host.Step(3);
        // Measured in canvas units like the world rectangles below, not in window pixels.
        var canvas = lobby.Host.Stage.CanvasSize.X;
        var cards = lobby.Host.Root.GetComponentsInChildren<AlbumView>().Where(c => c.IsActiveAndEnabled).Select(c => c.Rect.WorldRect).ToList();
        var tabs = lobby.CatalogueTabs.tabsButtons.Select(t => t.Rect.WorldRect).ToList();
        var settings = lobby.Host.Root.FindDeep("Settings")!.Rect.WorldRect;
        // Album 3 sits in category 2, whose tab is not open, so filtering by active cards must
        // leave two.
        Assert.Equal(2, cards.Count);
        foreach (var (what, left, right) in new[] { ("cards", cards.Min(r => r.XMin), cards.Max(r => r.XMax)), ("tabs", tabs.Min(r => r.XMin), tabs.Max(r => r.XMax)) })
        {
            Assert.True(MathF.Abs(((left + right) / 2) - (canvas / 2)) < canvas * 0.03f, $"{what} span {left}..{right} of {canvas}");
        }
        // The top bar's controls keep to the content's column instead of the window's edge; a narrow
        // window gives the whole width to the cards.
        var column = MathF.Max(0, (canvas - LobbyLayout.ContentMaxWidth) / 2);
        // On a canvas narrower than the maximum content width the column starts at 0. One unit of
        // slack absorbs rounding.
        Assert.True(settings.XMin >= column - 1, $"settings at {settings.XMin}, the column from {column}");
        // On the wide window the leftmost card starts beyond a tenth of the canvas; on the narrow
        // one it must start within that.
        Assert.Equal(narrowed, cards.Min(r => r.XMin) > canvas * 0.1f);
    }
}
