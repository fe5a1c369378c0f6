/*
 * Guards the JSON shape of the configuration records. One test reads the committed document into
 * GeneralConfig and spot-checks values; the other pins the exact key names and their order. Both
 * get the keys from JsonKeys, which looks at serialized output.
 */
using System.Text.Json.Nodes;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Tests.Content;

namespace Vostrel.Stitch.Core.Tests.Config;

/// <summary>The shared "generalset" records read the committed document and keep the key layout both the game and the backend expect.</summary>
public sealed class GeneralSetRecordsTests
{
    [Fact]
    public void CommittedGeneralSetReadsIntoTheRecord()
    {
        var set = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "config", "generalset.json")))!.AsObject();
        var given = set["GeneralGameConfig"]!.AsObject();

        var fields = JsonKeys(new GeneralConfig());
        // Works in one direction: a key in the document that the record does not know fails, while
        // a record key absent from the document goes unnoticed.
        Assert.All(given, pair => Assert.Contains(pair.Key, fields));

        var config = JsonRecords.FromJson<GeneralConfig>(given.ToJsonString());
        Assert.Equal(50, config.CompleteReward);
        Assert.Equal("support@vostrel.example", config.SupportEmail);
        Assert.Equal(1000, config.BombPrice);
        Assert.Equal([500, 1200], config.ImportPrices);
    }

    [Fact]
    public void RecordsServeTheirKeysInTheFixedOrder()
    {
        Assert.Equal(
            ["ShareText", "shareHashTag", "shareSubject", "FaqUrl", "FanUrl", "SupportEmail", "GRPR_text", "ShowGDPR",
             "RateUsIos", "StoreIos", "MinVersion", "AvailableVersion", "CompleteReward", "ShareReward", "ShowRewardWindow",
             "BombPrice", "BombAmount", "ShieldPrice", "UnstitchPrice", "UnstitchAdPrice", "BombAdAmount", "ShieldAdAmount",
             "UnstitchAdAmount", "ImportPrices", "BombSize", "IphoneXBar", "IphoneXBarStyle", "IosNotifOpenEvent",
             "RatePage"],
            JsonKeys(new GeneralConfig()));
        Assert.Equal(
            ["RemindInMinutes", "RemindPerDay", "ReminderTexts", "DailyTexts", "PatternInProgressText",
             "PatternInProgressDelayInDays", "ReminderVideoTexts"],
            JsonKeys(new LocalNotifConfig()));
        Assert.Equal(["requireAds", "haveToBeInRow", "rewards"], JsonKeys(new DailyConfig()));
    }

    /// <summary>
    /// Serializes the record and reads the names back, so the list holds what is really written, in
    /// the order written. A key the serializer left out for a default record would be missing here
    /// and fail the comparison.
    /// </summary>
    private static List<string> JsonKeys<T>(T record) =>
        [.. JsonNode.Parse(JsonRecords.ToJson(record))!.AsObject().Select(pair => pair.Key)];
}
