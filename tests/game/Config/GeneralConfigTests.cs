/*
 * Pins down how the app version is compared with another one and how config records are read from
 * JSON, including the defaults that stand in for absent keys. Each test works on plain strings and
 * keeps no state.
 */
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Tests.Config;

public sealed class GeneralConfigTests
{
    /// <summary>
    /// Parts compare as numbers, so 1.2.9 is below 1.2.10. When the shared parts are equal the
    /// shorter version is the lower one, so 1.2 is below 1.2.0. An empty, null or non-numeric other
    /// version gives false.
    /// </summary>
    [Theory]
    [InlineData("1.2.9", "1.2.10", true)]
    [InlineData("1.3", "1.2.10", false)]
    [InlineData("1.2", "1.2.0", true)]
    [InlineData("1.2.0", "1.2", false)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2.3", "", false)]
    [InlineData("1.2.3", null, false)]
    [InlineData("1.2.3", "1.x.0", false)]
    [InlineData("2.0", "10.0", true)]
    public void OurLesssThanComparesPartByPart(string app, string? other, bool expected) =>
        Assert.Equal(expected, GeneralConfig.OurLesssThan(app, other));

    [Fact]
    public void AbsentKeysKeepTheDefaults()
    {
        var config = JsonRecords.FromJson<GeneralConfig>("{\"BombPrice\":700,\"ShareText\":\"look\",\"unknown\":1}");
        Assert.Equal(700, config.BombPrice);
        Assert.Equal("look", config.ShareText);
        Assert.Equal(10, config.BombAmount);
        Assert.Equal([500, 1200], config.ImportPrices);
        Assert.True(config.ShowRewardWindow);
        Assert.Equal(12, config.BombSize);

        var notif = JsonRecords.FromJson<LocalNotifConfig>("{}");
        Assert.Equal(["Cross-stitches are waiting"], notif.ReminderTexts);
        Assert.Equal(3, notif.PatternInProgressDelayInDays);
    }

    [Fact]
    public void The_whole_set_carries_general_ads_and_notification_records_in_that_order()
    {
        var set = JsonRecords.FromJson<BackendConfig>("{\"Ads\":{\"rewardedAmount\":90},\"General\":{\"BombPrice\":5}}");
        // The input names Ads before General, so the order read back comes from the record itself
        // and not from the text.
        var keys = System.Text.Json.Nodes.JsonNode.Parse(JsonRecords.ToJson(set))!.AsObject().Select(p => p.Key);

        Assert.Equal((90, 5, 30), (set.Ads.rewardedAmount, set.General.BombPrice, set.LocalNotification.RemindInMinutes));
        Assert.Equal(["General", "Ads", "LocalNotification"], keys);
    }
}
