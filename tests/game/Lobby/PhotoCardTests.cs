/*
 * Goes from the lobby to the player's own works, presses the import card there and expects the
 * import view in the lobby's window layer.
 */
using Vostrel.Engine.UI;
using Vostrel.Stitch.Import;

namespace Vostrel.Stitch.Tests.Lobby;

public sealed class PhotoCardTests
{
    [Fact]
    public void The_photo_card_of_my_photos_opens_the_import_window()
    {
        // The import layout is registered before the lobby exists, because the window opened by
        // the card is looked up as ImportLayout.Template.
        ImportLayout.Register(Path.Combine(AppContext.BaseDirectory, "assets"));
        var (structure, patterns) = LobbyFixture.Catalogue((LobbyFixture.Album(1, 2), 1));
        using var lobby = new LobbyFixture(structure, patterns);
        lobby.Host.Click(lobby.Host.Root.FindDeep("MyWorksButton")!);
        lobby.Host.Step(5);
        var card = lobby.Host.Root.FindDeep("ImportButton")!;
        Assert.Equal("+ Photo", card.GetComponentInChildren<Text>(includeInactive: true)!.Content);

        // Clicked through the component, so the card's place on the screen plays no part.
        card.GetComponent<Button>()!.Click();
        lobby.Host.Step(2);

        Assert.Equal(ImportLayout.Template, lobby.Windows.ShownName);
        Assert.NotNull(lobby.Windows.Shown!.GetComponent<ImportView>());
    }
}
