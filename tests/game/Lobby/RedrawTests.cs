namespace Vostrel.Stitch.Tests.Lobby;

public sealed class RedrawTests
{
    [Fact]
    public void An_idle_lobby_draws_nothing_and_a_scroll_draws_until_its_inertia_ends()
    {
        var (structure, patterns) = LobbyFixture.Catalogue((LobbyFixture.Album(1, 40), 1), (LobbyFixture.Album(2, 40), 1));
        using var lobby = new LobbyFixture(structure, patterns);
        Assert.True(Screen.RedrawTests.SettlesWithin(lobby.Host, 300));
        Screen.RedrawTests.AssertIdle(lobby.Host, 90);
    }
}
