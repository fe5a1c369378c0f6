/*
 * Checks that controls make way for banners at the screen's edges and return when the banners go,
 * and that tall screens get their one-time shift. The constructor lays out a button at the bottom
 * edge and one at the top, puts the house ads in a layer beside the screen, and adds an AdsShifter
 * that shares the tests' AdsManager. Place then changes the location's banners and steps the host,
 * after which the world rectangles are compared.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Engagement;

namespace Vostrel.Stitch.Tests.Engagement;

public sealed class AdsShifterTests : IDisposable
{
    private readonly TempFolder _folder = new("shifter-");
    /// <summary>
    /// The reference size equals the screen size, so layout units and pixels are the same and
    /// heights can be compared directly.
    /// </summary>
    private readonly HeadlessHost _host = new(1080, 1920, referenceSize: new Vector2(1080, 1920));
    private readonly AdsManager _ads;
    private readonly SceneObject _screen;
    private readonly SceneObject _bottomButton;
    private readonly SceneObject _topButton;

    public AdsShifterTests()
    {
        // Lobby gets a bottom banner and GameField gets both. PatternEnd has no rule, so going
        // there takes the banners away.
        var config = new AdsConfig
        {
            types =
            [
                new AdTypeConfig { Type = AdsTypes.Banner, Location = [AdsLocations.Lobby], Position = [AdsPositions.Bottom] },
                new AdTypeConfig { Type = AdsTypes.Banner, Location = [AdsLocations.GameField], Position = [AdsPositions.Top, AdsPositions.Bottom] },
            ],
        };
        _screen = _host.Root.AddChild("Screen");
        _screen.Rect.Stretch();
        _bottomButton = _screen.AddChild("BottomButton");
        _bottomButton.Rect.Place(new Vector2(0.5f, 0), new Vector2(400, 120), Vector2.Zero, new Vector2(0.5f, 0));
        _topButton = _screen.AddChild("TopButton");
        _topButton.Rect.Place(new Vector2(0.5f, 1), new Vector2(400, 120), Vector2.Zero, new Vector2(0.5f, 1));
        var layer = _host.Root.AddChild("Ads");
        layer.Rect.Stretch();
        var service = new HouseAdsService(layer, _host.Stage.Tasks, () => []);
        _ads = new AdsManager(service, () => config, new SettingsStore(_folder.Path), _host.Time);
        _ads.Init();
        _screen.AddComponent(new AdsShifter { Ads = _ads });
        _host.Step();
    }

    public void Dispose() => _folder.Dispose();

    private void Place(string location)
    {
        // The banners are decided and shown first; the step afterwards gives the shifter a frame
        // in which to move the controls.
        _ads.UpdateBanner(_ads.CheckAds(location));
        _host.Step();
    }

    private Rect Banner(string position) => _host.Get("Ads/Banner" + position).Rect.WorldRect;

    [Fact]
    public void A_control_at_the_banners_edge_is_moved_clear_and_comes_back_when_the_banner_goes()
    {
        var before = _bottomButton.Rect.WorldRect;
        var topBefore = _topButton.Rect.WorldRect;

        Place(AdsLocations.Lobby);
        // Compares the button's old place with the banner, to prove that the banner really covers
        // it and that the move was needed.
        Assert.True(before.Overlaps(Banner(AdsPositions.Bottom)));
        Assert.False(_bottomButton.Rect.WorldRect.Overlaps(Banner(AdsPositions.Bottom)));
        // The button's lower edge was at 0 and now stands 4 units above the top of the banner.
        Assert.Equal(HouseAdsService.BannerHeight + 4, _bottomButton.Rect.WorldRect.YMin, 0.5f);
        Assert.Equal(topBefore, _topButton.Rect.WorldRect);

        Place(AdsLocations.GameField);
        Assert.False(_topButton.Rect.WorldRect.Overlaps(Banner(AdsPositions.Top)));
        Assert.False(_bottomButton.Rect.WorldRect.Overlaps(Banner(AdsPositions.Bottom)));

        Place(AdsLocations.PatternEnd);
        // The rectangle must match the first one exactly, so shifts do not add up over several
        // changes of place.
        Assert.Equal(before, _bottomButton.Rect.WorldRect);
        Assert.Equal(1920, _screen.Rect.WorldRect.Height, 0.5f);
    }

    /// <summary>
    /// 154 / 1920 gives 0.0802. 5000 pixels would be about 2.6 screens and is held at 1, and a
    /// height of 0 gives 0 for both edges instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(154f, 0f, 1920f, 0.0802f, 0f)]
    [InlineData(0f, 154f, 1920f, 0f, 0.0802f)]
    [InlineData(5000f, 0f, 1920f, 1f, 0f)]
    [InlineData(150f, 150f, 0f, 0f, 0f)]
    public void The_covered_fractions_follow_the_offsets_over_the_height(float bottomPixels, float topPixels, float height, float bottom, float top)
    {
        var offsets = new Dictionary<string, float> { [AdsPositions.Bottom] = bottomPixels, [AdsPositions.Top] = topPixels };

        var (b, t) = AdsShifter.Fractions(offsets, height);

        Assert.Equal(bottom, b, 0.0001f);
        Assert.Equal(top, t, 0.0001f);
    }

    /// <summary>
    /// The change in height is both shifts together, 80 + 60 = 140, taken off with the 9:16 flag
    /// and added without it. With the flag, 1920 / 1080 = 1.78 is not tall enough; without it, 2000
    /// / 1080 = 1.85 is not either, while 2400 / 1080 = 2.22 is in both modes.
    /// </summary>
    [Theory]
    [InlineData(true, 1080, 2400, 80, 60, true, -140)]
    [InlineData(true, 1080, 1920, 80, 60, false, 0)]
    [InlineData(false, 1080, 2400, 80, 60, true, 140)]
    [InlineData(false, 1080, 2000, 80, 60, false, 0)]
    public void A_tall_screen_makes_room_once_at_start(bool nineSixteen, int width, int height, float topShift, float bottomShift, bool adapted, float sizeDelta)
    {
        var host = new HeadlessHost(width, height, referenceSize: new Vector2(width, height));
        var panel = host.Root.AddChild("Panel");
        panel.Rect.Stretch();
        var shift = panel.AddComponent(new IPhoneXShiftBehaviour { use_9_16_aspect = nineSixteen, _topShift = topShift, _bottomShift = bottomShift });
        host.Step();

        Assert.Equal(adapted, shift.Adapted);
        Assert.Equal(sizeDelta, panel.Rect.SizeDelta.Y, 0.01f);
    }
}
