/*
 * Checks that glyph buttons of the lobby show drawn icons when an icon source is given and keep
 * their font symbols when it is not. The main test switches the theme and then visits the
 * catalogue, an opened album and the photo tab in turn. At each stop Check compares the icon's
 * texture and its contrast with the button, and in the first two Glyphs looks for symbols still
 * drawn as text.
 */
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Lobby;

public sealed class LobbyIconTests
{
    /// <summary>
    /// The same set feeds the lobby and the assertions, which lets Check compare textures by
    /// reference.
    /// </summary>
    private readonly IconSet _icons = new(Path.Combine(AppContext.BaseDirectory, "assets"));

    /// <summary>
    /// The album is priced, not owned and open to adverts, so that its card and its inside have an
    /// advert button to check.
    /// </summary>
    private LobbyFixture Lobby(bool withIcons, out Core.Records.Album album)
    {
        album = LobbyFixture.Album(1, 4, price: 300, name: "Farm");
        album.AdsAvailable = true;
        album.AdsAmount = 3;
        var (structure, patterns) = LobbyFixture.Catalogue((album, 1));
        return new LobbyFixture(structure, patterns, 600, 960, configure: s => s.Icons = withIcons ? _icons.Find : null);
    }

    // Each glyph button of the lobby and of an album wears its drawn icon, in a colour that reads on the button in each style.
    [Theory]
    [InlineData(ThemeStyle.DefaultName)]
    [InlineData(ThemeStyle.DarkName)]
    public void The_bar_and_album_buttons_show_drawn_icons_that_read_in_the_style(string style)
    {
        using var lobby = Lobby(withIcons: true, out var album);
        var theme = ThemeStyle.Find(style);
        // The style is applied after the lobby is built, so buttons that already exist have to
        // take the new colours.
        Stitch.UI.Theme.On(lobby.Host.Stage).Use(theme);
        lobby.Host.Step(2);
        var root = lobby.Lobby.SceneObject;
        var card = root.GetComponentsInChildren<AlbumView>().Single().SceneObject;
        (string Where, SceneObject Button, string Icon)[] catalogue =
        [
            ("bar", root.Find("TopBar")!.FindDeep("Help")!, "help"),
            ("bar", root.Find("TopBar")!.FindDeep("Settings")!, "settings"),
            ("album card", card.FindDeep("AdsButton")!, "play"),
        ];
        Check(catalogue, style);
        // Glyphs lists active texts with no letter or digit, such as a lone "?", so an empty
        // result means no bare symbol is left.
        Assert.Empty(Glyphs(root));

        lobby.Library.OpenAlbum(album);
        lobby.Host.Step(3);
        var inside = lobby.Lobby.PatternList!.SceneObject;
        Check([("inside the album", inside.FindDeep("Back")!, "back"), ("inside the album", inside.FindDeep("AdsButton")!, "play")], style);
        Assert.Empty(Glyphs(root));
        Assert.Contains("Back", lobby.Host.VisibleTexts());

        // The album is closed first, so that the tap lands on the lobby's own tab button.
        lobby.Lobby.PatternList!.OnExit();
        lobby.Host.Click(root.FindDeep("MyWorksButton")!);
        lobby.Host.Step(2);
        var works = root.Find("Main/MyWorks")!.GetComponent<TabManager>()!;
        // The photo tab is the last one, so it is reached by count rather than by a fixed index.
        works.SetCurrentTab(works.tabsGOs.Count - 1);
        lobby.Host.Step(5);
        var photo = root.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "ImportButton").SceneObject;
        Check([("my photos", photo, "plus")], style);
        Assert.Contains("Photo", lobby.Host.VisibleTexts());
        // Glyphs would let "+ Photo" pass because it contains letters, so the old label is ruled
        // out by name.
        Assert.DoesNotContain("+ Photo", lobby.Host.VisibleTexts());
    }

    private void Check((string Where, SceneObject Button, string Icon)[] buttons, string style)
    {
        foreach (var (where, button, name) in buttons)
        {
            var icon = button.FindChild("Icon")!.GetComponent<Image>()!;
            Assert.True(icon.IsActiveAndEnabled, $"{where}: {button.Name} shows no icon");
            Assert.Same(_icons.Find(name), icon.Texture);
            // Compares the icon's tint with the button's background colour. Both follow the theme,
            // so a style that changes one without the other can fall below the limit.
            var ratio = Contrast.Ratio(icon.Color, button.GetComponent<Image>()!.Color);
            Assert.True(ratio >= Contrast.Large, $"{where}: the {name} icon reads {ratio:0.0}:1 on its button in {style}");
        }
    }

    // The symbols still drawn as letters of the font.
    private static string[] Glyphs(SceneObject root) =>
        root.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled && t.Content.Length > 0 && !t.Content.Any(char.IsLetterOrDigit)).Select(t => t.SceneObject.Parent!.Name + ": " + t.Content).ToArray();

    [Fact]
    public void Without_icons_the_buttons_keep_their_glyphs()
    {
        using var lobby = Lobby(withIcons: false, out _);
        var help = lobby.Lobby.SceneObject.Find("TopBar")!.FindDeep("Help")!;
        // The icon object exists even without an icon source and is merely inactive, which leaves
        // the "?" to be drawn.
        Assert.False(help.FindChild("Icon")!.ActiveSelf);
        Assert.Contains("?", lobby.Host.VisibleTexts());
    }
}
