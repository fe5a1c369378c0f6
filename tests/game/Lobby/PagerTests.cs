/*
 * Checks page turning at two levels. The swipe tests build a bare PageScroller by hand with three
 * pages 1000 units wide and send it pointer input; the others reach the scroller through the
 * lobby's catalogue tabs, where it has to agree with the current tab, the active pages and the tab
 * buttons. Tests act, step the headless host so that animations run, then read the strip's
 * position: page n rests at -n times the page width. Asserts placed before a step check what has
 * to happen at once.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Lobby;

public sealed class PagerTests
{
    // A 1000-unit-wide pager on a window whose pixels are canvas units.
    private static (HeadlessHost Host, PageScroller Pager, RectTransform Strip) Pager(float minRelativeOffset = 0.25f, float minDelta = 25f)
    {
        var host = new HeadlessHost(1000, 1000, referenceSize: new Vector2(1000, 1000));
        var container = host.Root.AddChild("Pager");
        container.Rect.Stretch();
        container.AddComponent<Image>().Color = new(0, 0, 0, 0);
        var strip = container.AddChild("Strip");
        strip.Rect.Stretch();
        var pager = container.AddComponent<PageScroller>();
        pager._transformContainer = container.Rect;
        pager._transformElements = strip.Rect;
        pager._minRelativeOffset = minRelativeOffset;
        pager._minDelta = minDelta;
        pager._elasticCoefficient = 100;
        // A pager with no check does not move at all, so the helper sets one that allows each
        // move; one test below takes it away again.
        pager.CheckMoveFunc = _ => true;
        host.Step();
        pager.Init(3);
        return (host, pager, strip.Rect);
    }

    /// <summary>
    /// Presses at fromX, moves in equal parts with one frame for each, and releases at toX. The
    /// steps count sets the speed, which matters as much as the distance, and it must be at least 1
    /// for the pointer to move at all.
    /// </summary>
    private static void Swipe(HeadlessHost host, float fromX, float toX, int steps, bool holdBeforeRelease)
    {
        host.Input.PointerDown(new Vector2(fromX, 500));
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            // The last step lands on toX itself. From 700 to 330 in 37 steps the pointer moves 10
            // units a frame.
            host.Input.PointerMove(new Vector2(fromX + ((toX - fromX) * i / steps), 500));
            host.Step();
        }
        if (holdBeforeRelease)
        {
            // One frame without movement before the release, so that the pull does not end as a
            // flick.
            host.Step();
        }
        host.Input.PointerUp();
        host.Step();
        // Leaves time for the strip to come to rest on a page before the caller reads its
        // position.
        host.StepSeconds(1);
    }

    /// <summary>
    /// The pull covers 370 of 1000 units, 0.37 of a page, at 10 units a frame and with a still
    /// frame at the end, so speed cannot turn the page. 0.37 is past 0.25, so page 1 goes on to 2;
    /// it is short of 0.45, so the strip returns to 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.45f, 1)]
    public void A_slow_pull_of_a_third_page_goes_on_only_past_the_relative_offset(float minRelativeOffset, int expected)
    {
        var (host, pager, strip) = Pager(minRelativeOffset);
        pager.ForceSetCurrentElement(1);
        Swipe(host, 700, 330, 37, holdBeforeRelease: true);
        Assert.Equal(expected, pager.CurrentElement);
        Assert.Equal(-expected * 1000f, strip.AnchoredPosition.X, 1f);
    }

    [Fact]
    public void A_fast_flick_to_the_left_from_the_first_page_goes_to_the_next_one()
    {
        var (host, pager, _) = Pager();
        // 120 units in 3 frames is 40 a frame, above the _minDelta of 25. The distance is 0.12 of
        // a page, under the 0.25 offset, so distance alone would not turn the page.
        Swipe(host, 600, 480, 3, holdBeforeRelease: false);
        Assert.Equal(1, pager.CurrentElement);
    }

    [Fact]
    public void The_pull_past_the_first_page_is_softened_and_positions_are_clamped()
    {
        var (_, pager, strip) = Pager();
        // With the elastic coefficient at 100, a pull of 100 is shown as 100 / (ln 2 + 1), about
        // 59.1 units.
        Assert.Equal(100f / (MathF.Log(2) + 1), pager.ElasticDisplay(100), 2);
        // Three pages have the indexes 0 to 2, so 5 becomes 2. No frame is stepped before the
        // asserts: the strip must be at -2000 at once.
        pager.ForceSetCurrentElement(5);
        Assert.Equal(2, pager.CurrentElement);
        Assert.Equal(-2000f, strip.AnchoredPosition.X);

        // A page other than the neighbour announced by a drag (none here) keeps the current page.
        pager.SetCurrentElement(0, true);
        Assert.Equal(2, pager.CurrentElement);
    }

    [Fact]
    public void Without_a_movement_check_the_pager_never_moves()
    {
        var (host, pager, strip) = Pager();
        pager.CheckMoveFunc = null;
        // Half a page is well past the 0.25 offset, so this swipe would turn the page if the check
        // were still set.
        Swipe(host, 700, 200, 10, holdBeforeRelease: true);
        Assert.Equal(0, pager.CurrentElement);
        Assert.Equal(0f, strip.AnchoredPosition.X);
    }

    [Fact]
    public void Pressing_a_far_tab_animates_one_page_width_and_recentres_on_its_slot()
    {
        var (structure, patterns) = LobbyFixture.Catalogue(
            (LobbyFixture.Album(1, 2), 1), (LobbyFixture.Album(2, 2), 2), (LobbyFixture.Album(3, 2), 3), (LobbyFixture.Album(4, 2), 4));
        using var lobby = new LobbyFixture(structure, patterns);
        var tabs = lobby.CatalogueTabs;
        var width = tabs.tabsGOsParent!.Rect.Size.X;
        tabs.SetCurrentTab(2);
        lobby.Host.StepSeconds(1);
        // The pager counts slots on the strip, not tabs: with tab 2 of four shown its element is
        // 1, and the page of tab 2 lies one width along the strip.
        Assert.Equal(1, tabs._pageScroller!.CurrentElement);
        Assert.Equal(width, tabs.tabsGOs[2].Rect.AnchoredPosition.X, 1f);

        tabs.SetCurrentTab(0);
        // Before any frame has passed the target page is already active and placed in slot 0,
        // though tab 0 is two tabs away.
        Assert.True(tabs.tabsGOs[0].ActiveSelf);
        Assert.Equal(0f, tabs.tabsGOs[0].Rect.AnchoredPosition.X, 1f);
        // Read after the tab change and before the animation, so the difference below is the
        // animated distance alone: one width, not two.
        var stripBefore = tabs.tabsGOsParent.Rect.AnchoredPosition.X;
        lobby.Host.StepSeconds(1);

        Assert.Equal(0, tabs.currentTab);
        Assert.Equal(0, tabs._pageScroller.CurrentElement);
        Assert.Equal(width, tabs.tabsGOsParent.Rect.AnchoredPosition.X - stripBefore, 1f);
        Assert.Equal([true, false, false, false], tabs.tabsGOs.Select(p => p.ActiveSelf));
        Assert.Equal([true, false, false, false], tabs.tabsButtons.Select(b => b.Selected));
    }

    [Fact]
    public void The_tab_row_moves_only_to_show_a_tab_cut_off_at_its_edge()
    {
        var albums = Enumerable.Range(1, 9).Select(i => (LobbyFixture.Album(i, 1), i)).ToArray();
        var (structure, patterns) = LobbyFixture.Catalogue(albums);
        using var lobby = new LobbyFixture(structure, patterns, width: 600, height: 960);
        lobby.Host.Step();
        var tabs = lobby.CatalogueTabs;
        // A scroll without a viewport of its own is measured by its own rectangle.
        var view = (tabs._scroll!.Viewport ?? tabs._scroll.SceneObject.Rect).WorldRect;
        var row = tabs._scroll.Content!;
        // Guards the set-up: if nine tabs fitted in the 600 wide window, the last tab would be in
        // view from the start and the row would have no reason to move.
        Assert.True(row.WorldRect.Width > view.Width, "the fixture's tabs overflow the row");

        // A tab in view: the row stays, so the tab under the pointer is the one clicked.
        var before = row.WorldRect.XMin;
        tabs.SetCurrentTab(1);
        lobby.Host.StepSeconds(1);
        Assert.Equal(before, row.WorldRect.XMin, 0.5f);

        // The last tab, out of view: the row moves just far enough to show it whole.
        tabs.SetCurrentTab(tabs.tabsButtons.Count - 1);
        lobby.Host.StepSeconds(1);
        var last = tabs.tabsButtons[^1].SceneObject.Rect.WorldRect;
        Assert.InRange(last.XMax, view.XMax - 1f, view.XMax + 1f);
    }

    [Fact]
    public void A_sideways_drag_on_a_page_swipes_to_the_next_category()
    {
        var (structure, patterns) = LobbyFixture.Catalogue((LobbyFixture.Album(1, 4), 1), (LobbyFixture.Album(2, 4), 2));
        using var lobby = new LobbyFixture(structure, patterns);
        var tabs = lobby.CatalogueTabs;
        var pager = tabs._pageScroller!.SceneObject;
        var center = lobby.Host.CenterOf(pager);
        // The drag goes through pointer input and not SetCurrentTab, so the current tab and the
        // active page have to follow from the pager's own page change.
        lobby.Host.Drag(center, center - new Vector2(500, 0), frames: 12);
        lobby.Host.StepSeconds(1);
        Assert.Equal(1, tabs.currentTab);
        Assert.True(tabs.tabsGOs[1].ActiveSelf);
        Assert.False(tabs.tabsGOs[0].ActiveSelf);
    }

    [Fact]
    public void Rebuilding_with_fewer_categories_while_the_last_was_shown_shows_the_new_last_page()
    {
        var (structure, patterns) = LobbyFixture.Catalogue((LobbyFixture.Album(1, 2), 1), (LobbyFixture.Album(2, 2), 2), (LobbyFixture.Album(3, 2), 3));
        using var lobby = new LobbyFixture(structure, patterns);
        var tabs = lobby.CatalogueTabs;
        tabs.SetCurrentTab(2);
        lobby.Host.StepSeconds(1);
        var names = new List<string> { "A", "B" };
        // Tab 2 does not exist among two names, so the current tab has to drop to 1. The callback
        // does nothing, which leaves the pages without content; the asserts don't need any.
        tabs.CreateTabs(names, (_, _) => { });
        lobby.Host.Step();
        Assert.Equal(1, tabs.currentTab);
        Assert.Equal(2, tabs.tabsGOs.Count);
        Assert.True(tabs.tabsGOs[1].ActiveSelf);
        // Three pages were in use and two are needed, so one is parked in the pool under its
        // template name.
        Assert.Equal(1, ClassicObjectPool.Of(lobby.Host.Root)!.ParkedCount(LobbyLayout.CategoryPageTemplate));
    }
}
