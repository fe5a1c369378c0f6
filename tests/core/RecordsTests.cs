/*
 * Pins the starting values of the saved records and their JSON form: key order, defaults for
 * absent keys and refusal of malformed text. It also checks two rules the records carry
 * themselves, when an album's discount ends and which rewards a wallet lists. The tests share no
 * state, and the discount test takes its time from a fixed clock.
 */
using System.Text.Json;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests;

public class RecordsTests
{
    [Fact]
    public void NewProgressAndHistoryCoverEveryCell()
    {
        var progress = new ProgressData(3, 2);
        // Three by two gives six cells. -1 means no stitch, because 0 is a real colour id.
        Assert.Equal([-1, -1, -1, -1, -1, -1], progress.pixels);
        Assert.Equal(0, progress.percents);

        var history = new PatternHistory(3, 2);
        Assert.Equal([0, 1, 2, 3, 4, 5], history.cellsOrder);
        Assert.Equal(0, history.counter);
    }

    [Fact]
    public void MetaRoundTripsWithExactlyItsKeysInOrder()
    {
        var meta = new PatternMeta(17, "NEW", 40, 30, 12) { patternState = PatternStates.InProgress, timeSpendInPattern = 12.25f };
        meta.boostersUsed.Bombs = 2;

        var json = JsonRecords.ToJson(meta);
        using var doc = JsonDocument.Parse(json);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(
            ["Updated", "ProgressChecked", "patternState", "boostersUsed", "timeSpendInPattern", "PatternId", "Category",
             "LastModified", "Hidden", "Width", "Height", "ColorsAmount", "IsCustom"], keys);
        // None of the values contains a space, so one found here could only come from indented or
        // padded output.
        Assert.DoesNotContain(' ', json);

        var back = JsonRecords.FromJson<PatternMeta>(json);
        Assert.Equal(PatternStates.InProgress, back.PatternState);
        Assert.Equal(2, back.boostersUsed.Bombs);
        // 12.25 is exact in binary, so the float needs no tolerance.
        Assert.Equal(12.25f, back.timeSpendInPattern);
        // The test never assigns Updated, yet a meta built this way carries it as true, while one
        // read from an empty object has it false.
        Assert.True(back.Updated);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"boostersUsed\":null,\"Category\":null}")]
    [InlineData("{\"unknown\":[1,2,{\"x\":3}],\"PatternId\":5}")]
    public void AbsentNullOrUnknownKeysLeaveDefaults(string json)
    {
        var meta = JsonRecords.FromJson<PatternMeta>(json);
        // An explicit null counts as an absent key, so readers can use boostersUsed and Category
        // without a null check.
        Assert.NotNull(meta.boostersUsed);
        Assert.Equal(0, meta.boostersUsed.Coins);
        Assert.Equal("", meta.Category);
        Assert.False(meta.Updated);
    }

    [Fact]
    public void PaletteColoursWithoutAlphaReadAsTransparent()
    {
        // The missing alpha reads as 0, not as an opaque 255, and writing the record back spells
        // that 0 out.
        var data = JsonRecords.FromJson<PatternData>("{\"Palette\":[{\"r\":10,\"g\":20,\"b\":30}],\"Width\":1,\"Height\":1,\"Pixels\":[0]}");
        Assert.Equal(new Color32(10, 20, 30, 0), data.Palette[0]);
        Assert.Equal(0, data.GetPixel(0, 0));
        Assert.Equal("{\"Palette\":[{\"r\":10,\"g\":20,\"b\":30,\"a\":0}],\"Width\":1,\"Height\":1,\"Pixels\":[0]}", JsonRecords.ToJson(data));
    }

    [Theory]
    [InlineData("{\"Width\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"Width\":\"wide\"}")]
    [InlineData("")]
    public void MalformedTextIsRefusedNotThrownThrough(string json)
    {
        Assert.False(JsonRecords.TryFromJson<PatternData>(json, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void DiscountFollowsItsEndTime()
    {
        var now = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        var clock = new FixedClock(now);
        // discountEndTime counts whole seconds from the start of year 1 in UTC, not from the Unix
        // epoch.
        var nowSeconds = now.UtcDateTime.Ticks / TimeSpan.TicksPerSecond;

        Assert.True(new Album { HasDiscount = true }.DiscountAvailable(clock));
        Assert.False(new Album { HasDiscount = false }.DiscountAvailable(clock));
        Assert.False(new Album { HasDiscount = true, HasEndDiscount = true, discountEndTime = nowSeconds - 1 }.DiscountAvailable(clock));
        // The end is exclusive: a discount ending this very second is already over.
        Assert.False(new Album { HasDiscount = true, HasEndDiscount = true, discountEndTime = nowSeconds }.DiscountAvailable(clock));
        Assert.True(new Album { HasDiscount = true, HasEndDiscount = true, discountEndTime = nowSeconds + 60 }.DiscountAvailable(clock));
    }

    [Fact]
    public void WalletListsRewardsInDisplayOrderWithoutTips()
    {
        var wallet = new Wallet { Coins = 5, Shields = 1, Cleaners = 0, Bombs = 3, Tips = 9 };
        var pairs = wallet.FromWalletToArray();
        // Cleaners is left out because its amount is 0, Tips even though it holds 9.
        Assert.Equal(["Coins:5", "Shields:1", "Bombs:3"], pairs.Select(p => $"{p.Currency}:{p.Amount}"));
    }
}
