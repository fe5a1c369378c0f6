/*
 * Tests the path from the rating promotion to the system opener, and which panel the rating window
 * shows. Each test has its own temporary folder for settings and work files, and an opener whose
 * override adds the address to a list, so a test can read what was asked for. Promos joins these
 * to a given config. The window test skips the manager and gives the view its version and rated
 * version directly.
 */
using System.Text.Json.Nodes;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Serialization;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Engagement;

public sealed class RateUsTests : IDisposable
{
    private readonly TempFolder _folder = new("rate-");
    private readonly List<Uri> _opened = [];
    private readonly SettingsStore _settings;
    private readonly SystemOpener _opener;

    public RateUsTests()
    {
        _settings = new SettingsStore(_folder.Path);
        _opener = new SystemOpener { Override = _opened.Add };
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The rate page is read from the content beside the test binaries, so a changed address or a
    /// renamed GeneralGameConfig node fails the test below.
    /// </summary>
    private static GeneralConfig ShippedConfig()
    {
        var set = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "config", "generalset.json")))!.AsObject();
        return JsonRecords.FromJson<GeneralConfig>(set["GeneralGameConfig"]!.ToJsonString());
    }

    private PromoManager Promos(GeneralConfig config) => new(new PromoManagerOptions
    {
        Files = new WorkFileStore(_folder.Path),
        Settings = _settings,
        Version = "1.2",
        OpenRatePage = () => RatePage.Open(config, _opener.Open, null),
    });

    [Fact]
    public void Rate_hands_the_shipped_project_page_to_the_system_opener_and_ends_the_rating_promotion()
    {
        Promos(ShippedConfig()).RateUs();
        // The expected list has exactly one address, so this request must not open a second page
        // through the same opener.
        NativeReviewRequest.RequestReview();

        Assert.Equal([new Uri("https://vostrel.example/stitch")], _opened);
        Assert.Equal("1.2", _settings.GetString(PromoManager.RatedVersionKey));
        Assert.Equal(1, _settings.GetInt(PromoManager.ReviewDoneKey));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a link")]
    public void A_missing_or_non_web_rate_page_opens_nothing(string? page)
    {
        Promos(new GeneralConfig { RatePage = page }).RateUs();

        Assert.Empty(_opened);
    }

    /// <summary>
    /// The view's version is 1.2: a rating stored for 1.1, or none, still gives the rate panel, and
    /// one for 1.2 gives the review panel.
    /// </summary>
    [Theory]
    [InlineData(null, "Rate")]
    [InlineData("1.1", "Rate")]
    [InlineData("1.2", "Review")]
    public void The_window_asks_for_a_review_once_this_version_was_rated(string? rated, string panel)
    {
        var host = new HeadlessHost(1080, 1920);
        var window = RateUs.Build(view =>
        {
            view.Version = "1.2";
            view.RatedVersion = () => rated;
        });
        window.SetParent(host.Root);
        var view = window.GetComponent<RateUs>()!;

        view.SetData(new CallObject { key = "usual", popupType = PopUpType.RateUs });

        Assert.Equal(panel == "Rate", view.rate!.ActiveSelf);
        Assert.Equal(panel == "Review", view.review!.ActiveSelf);
    }
}
