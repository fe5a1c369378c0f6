/*
 * Puts the game's windows through one shared look check. The Windows table maps a name to a
 * factory that builds that window, and Names turns the keys into theory cases, so a new entry in
 * the table is tested without further code. The test parents the built window to a 1080 by 1920
 * headless host, steps it once, then compares colours, title size and rectangles with the theme.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Theme;

/// <summary>Every window of the game wears the one window style: veil, card, title band, the same title type.</summary>
public sealed class WindowStyleTests
{
    /// <summary>
    /// The values are factories rather than built windows, so a window is created inside the test
    /// case that asks for it.
    /// </summary>
    internal static readonly Dictionary<string, Func<SceneObject>> Windows = new(StringComparer.Ordinal)
    {
        ["message"] = () => PopUpTemplates.BuildMessageWindow("SystemMessage", "Message", null),
        ["tutorial"] = () =>
        {
            // Registration comes first because Create looks the template up by its name.
            TutorialLayout.RegisterTemplates();
            return Templates.Create(TutorialLayout.WindowTemplate);
        },
        ["unlock"] = () =>
        {
            LobbyLayout.RegisterTemplates();
            return Templates.Create(LobbyTabView.AlbumBuyConfirmTemplate);
        },
        ["lobby out of coins"] = () =>
        {
            var holder = new SceneObject("Holder");
            var overlay = new OverlayWindows(holder);
            overlay.ShowOutOfCoins();
            var window = overlay.Shown!;
            // Detaching the window from its temporary holder leaves it without a parent, so the
            // test can put it under the host's root.
            window.SetParent(null);
            return window;
        },
        ["settings"] = () => SettingsLayout.BuildWindow(new SettingsServices { Modes = new BoardModes(), EasyMode = () => false, SetEasyMode = _ => { } }),
        ["daily"] = () => DailyView.Build(_ => { }),
        ["promotion"] = () => PromoView.Build(_ => { }),
        ["bombs"] = () => BoosterPurchaseView.Build(BoosterType.Bombs),
        ["rate"] = () => RateUs.Build(_ => { }),
        ["support"] = () => SupportLayout.BuildWindow(null),
    };

    public static TheoryData<string> Names() => [.. Windows.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void The_window_has_the_veil_the_card_and_the_title_band(string name)
    {
        var host = new HeadlessHost(1080, 1920, referenceSize: new System.Numerics.Vector2(1080, 1920));
        var window = Windows[name]();
        window.SetParent(host.Root);
        // The window is parented before this step, and the rectangles compared below are read
        // after it.
        host.Step();

        Assert.Equal(ThemeStyle.Default[ColorRole.Scrim], window.GetComponent<Image>()!.Color);
        var panel = window.FindChild("Panel")!;
        Assert.Equal(ThemeStyle.Default[ColorRole.Surface], panel.GetComponent<Image>()!.Color);
        var band = panel.FindChild("Top")!;
        Assert.True(band.ActiveInHierarchy);
        var title = band.FindChild("Title")!.GetComponent<Text>()!;
        Assert.Equal(TypeSize.Title, title.FontSize);
        Assert.Equal(ThemeStyle.Default[ColorRole.OnPrimary], title.Color);

        // The band lies inside the card, and nothing of the card reaches past the window.
        var card = panel.WorldRect;
        // With axis-aligned rectangles, holding both the Min and the Max corner means holding the
        // whole rectangle.
        Assert.True(card.Contains(band.WorldRect.Min) && card.Contains(band.WorldRect.Max));
        Assert.True(host.Root.WorldRect.Contains(card.Min) && host.Root.WorldRect.Contains(card.Max));
    }
}
