/*
 * Checks that the lobby draws a frame when something on it changes and rests otherwise, by
 * watching the host's FramesDrawn. The settling and idling checks are shared with the screen tests
 * through the static using.
 */
using System.Numerics;
using Vostrel.Stitch.Library;
using static Vostrel.Stitch.Tests.Screen.RedrawTests;

namespace Vostrel.Stitch.Tests.Lobby;

public sealed class RedrawTests
{
    [Fact]
    public void An_idle_lobby_draws_nothing_and_a_flick_of_its_albums_draws_until_the_list_stops()
    {
        var albums = Enumerable.Range(1, 12).Select(id => (LobbyFixture.Album(id, 6), 1)).ToArray();
        var (structure, patterns) = LobbyFixture.Catalogue(albums);
        using var lobby = new LobbyFixture(structure, patterns);
        Assert.True(SettlesWithin(lobby.Host, 300));
        AssertIdle(lobby.Host, 90);

        var list = lobby.CatalogueTabs.tabsGOs[0].GetComponent<CategoryView>()!._scrollRect!;
        var start = lobby.Host.CenterOf(list.SceneObject);
        lobby.Host.Drag(start, start - new Vector2(0, 150), frames: 4);
        Assert.NotEqual(Vector2.Zero, list.Velocity);
        int moving = 0;
        // The cap of 600 ends the loop if the list never stops; the range check afterwards then
        // fails, as it does when the list stops within three frames.
        while (list.Velocity != Vector2.Zero && moving < 600)
        {
            long before = lobby.Host.FramesDrawn;
            var at = list.Content!.AnchoredPosition;
            lobby.Host.Step();
            // A frame in which the content moved must be drawn exactly once. Frames without
            // movement are left unchecked here.
            if (list.Content.AnchoredPosition != at)
            {
                Assert.Equal(before + 1, lobby.Host.FramesDrawn);
            }

            moving++;
        }

        Assert.InRange(moving, 3, 599);
        Assert.True(SettlesWithin(lobby.Host, 300));
        AssertIdle(lobby.Host, 60);
    }
}
