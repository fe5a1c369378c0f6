/*
 * Sends game events to a running backend and checks the answer together with what the account,
 * wallet or ledger holds afterwards. The theories run once per store, on a backend taken from the
 * shared fixture. Tests stay independent by logging in fresh players, who start with the same
 * balance. The fixture's clock is shared too and only moves forward, so time checks are relative
 * to its value at that moment. Refused events matter as much as accepted ones: they must carry the
 * right error code and leave the balance alone.
 */
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>
/// The scripts of the economy and catalogue events against the fixture's content: album 1 free
/// (patterns 1-3), album 2 for 150 coins (4, 5), album 3 by 3 adverts (6), album 4 for 500 on sale
/// at 300 (7); every pattern has 8 colours; CompleteReward 20, ShareReward 50; players start with
/// 200 coins and 1 shield.
/// </summary>
public sealed class ScriptTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Returns a setter that EventAsync applies to the request, so a test can name the event and
    /// its one attribute on a single line.
    /// </summary>
    private static Action<LogEventRequest> Pattern(int id) => r => r.SetInt("patternId", id);

    private static Action<LogEventRequest> Album(int id) => r => r.SetInt("albumId", id);

    /// <summary>
    /// Works for answers whose balance is an object of currencies. BuyAlbum answers with a bare
    /// number instead, so its test reads the balance directly.
    /// </summary>
    private static int Coins(LogEventAnswer a) => a.scriptData!["balance"]!["Coins"]!.GetValue<int>();

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task PatternCompleted_rewards_the_first_completion_of_a_playable_pattern(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        var first = await backend.EventAsync(p, EventKeys.PatternCompleted, Pattern(2));
        var second = await backend.EventAsync(p, EventKeys.PatternCompleted, Pattern(2));
        // 999 is not in the catalogue, while 4 exists but lies in album 2, which the player does
        // not own yet. The two cases must be told apart as UnknownId and Locked.
        var unknown = await backend.EventAsync(p, EventKeys.PatternCompleted, Pattern(999));
        var locked = await backend.EventAsync(p, EventKeys.PatternCompleted, Pattern(4));
        // The id of the player's own photos is no catalogue pattern, so completing one pays
        // nothing.
        var photo = await backend.EventAsync(p, EventKeys.PatternCompleted, Pattern(Vostrel.Stitch.Core.Records.Album.CustomAlbumId));

        Assert.Equal((false, 220), (first.hasErrors, Coins(first)));
        // The refusal still reports the balance, which stays at 200 + 20 = 220 and does not reach
        // 240.
        Assert.Equal((ErrorCodes.AlreadyDone, 220), (second.error, Coins(second)));
        Assert.Equal(ErrorCodes.UnknownId, unknown.error);
        Assert.Equal(ErrorCodes.Locked, locked.error);
        Assert.Equal(ErrorCodes.UnknownId, photo.error);
        var account = await backend.AccountAsync(p);
        Assert.Equal(220, account.currencies.Coins);
        Assert.Single(account.scriptData.patternExtraList, s => s.id == 2 && s.completed);

        Assert.False((await backend.EventAsync(p, EventKeys.BuyAlbum, Album(2))).hasErrors);
        // The earlier Locked attempt must not have used up the reward: once album 2 is bought,
        // pattern 4 still pays, giving 220 - 150 + 20 = 90.
        var afterBuying = await backend.EventAsync(p, EventKeys.PatternCompleted, Pattern(4));
        Assert.Equal((false, 220 - 150 + 20), (afterBuying.hasErrors, Coins(afterBuying)));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task ShareReward_is_given_once(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        var first = await backend.EventAsync(p, EventKeys.ShareReward);
        var second = await backend.EventAsync(p, EventKeys.ShareReward);

        Assert.Equal((false, 250), (first.hasErrors, Coins(first)));
        // The second request is refused but still answers with the balance, 200 + 50 = 250, so the
        // reward was paid one time.
        Assert.Equal((ErrorCodes.AlreadyDone, 250), (second.error, Coins(second)));
        Assert.True((await backend.AccountAsync(p)).scriptData.shareRewardGiven);
    }

    /// <summary>
    /// A null Error stands for a purchase that succeeds; the test compares it with the empty error
    /// text of such an answer.
    /// </summary>
    public sealed record BuyCase(int AlbumId, int StartCoins, string? Error, int CoinsAfter);

    /// <summary>
    /// Albums 2 and 4 are tried with exactly their price and with one coin less. For album 4 that
    /// is the sale price: 300 coins suffice and leave 0, although the full price is 500. Album 1 is
    /// free and so counts as already done, and 77 does not exist.
    /// </summary>
    public static TheoryData<string, BuyCase> BuyCases => Stores.Cross<BuyCase>(
    [
        new(2, 200, null, 50),
        new(2, 149, ErrorCodes.InsufficientFunds, 149),
        new(4, 300, null, 0),
        new(4, 299, ErrorCodes.InsufficientFunds, 299),
        new(1, 200, ErrorCodes.AlreadyDone, 200),
        new(77, 200, ErrorCodes.UnknownId, 200),
    ]);

    [Theory]
    [MemberData(nameof(BuyCases))]
    public async Task BuyAlbum_charges_the_catalogue_price(string store, BuyCase c)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        // Replaces the 200 starting coins, so a case can sit right at the edge of a price.
        await backend.SetBalanceAsync(p, "Coins", c.StartCoins);

        var answer = await backend.EventAsync(p, EventKeys.BuyAlbum, Album(c.AlbumId));

        Assert.Equal(c.Error ?? "", answer.error);
        Assert.Equal(c.CoinsAfter, answer.scriptData!["balance"]!.GetValue<int>());
        var account = await backend.AccountAsync(p);
        Assert.Equal(c.CoinsAfter, account.currencies.Coins);
        // Only a successful purchase puts the album into albumsOwned. Free album 1 is refused as
        // AlreadyDone and yet is not listed there, so the list alone does not tell what is
        // playable.
        Assert.Equal(c.Error is null, account.scriptData.albumsOwned.Contains(c.AlbumId));
        if (c.Error is null)
        {
            // After buying, 50 or 0 coins are left, too few for a second purchase. The answer must
            // still be AlreadyDone, so ownership is checked before funds.
            Assert.Equal(ErrorCodes.AlreadyDone, (await backend.EventAsync(p, EventKeys.BuyAlbum, Album(c.AlbumId))).error);
            Assert.Equal(c.CoinsAfter, (await backend.WalletAsync(p)).Coins);
        }
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task ShieldColor_takes_a_shield_then_coins_and_protects_each_colour_once(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        // Lets the calls below differ only in pattern and colour. Their order matters, because the
        // first one uses up the only shield in stock.
        Action<LogEventRequest> Shield(int pattern, int color) => r => r.SetInt("patternId", pattern).SetInt("colorId", color);

        var fromStock = await backend.EventAsync(p, EventKeys.ShieldColor, Shield(1, 3));
        var again = await backend.EventAsync(p, EventKeys.ShieldColor, Shield(1, 3));
        var forCoins = await backend.EventAsync(p, EventKeys.ShieldColor, Shield(1, 4));
        // Colours count from 0, so with 8 colours the last valid one is 7; both 8 and -1 fall
        // outside.
        var noSuchColour = await backend.EventAsync(p, EventKeys.ShieldColor, Shield(1, 8));
        var negative = await backend.EventAsync(p, EventKeys.ShieldColor, Shield(1, -1));
        // A pattern id above CustomAlbumId belongs to a photo. Colour 30 is accepted there, so the
        // catalogue's limit of 8 colours does not apply.
        var photo = await backend.EventAsync(p, EventKeys.ShieldColor, Shield(Vostrel.Stitch.Core.Records.Album.CustomAlbumId + 5, 30));
        var unknown = await backend.EventAsync(p, EventKeys.ShieldColor, Shield(50, 0));
        var locked = await backend.EventAsync(p, EventKeys.ShieldColor, Shield(4, 0));

        Assert.False(fromStock.hasErrors);
        // The stock goes first: shields drop from 1 to 0 and the 200 coins stay.
        Assert.Equal((0, 200), (fromStock.scriptData!["balance"]!["Shields"]!.GetValue<int>(), Coins(fromStock)));
        // Compares the JSON text itself, so the field name and list form that a client reads are
        // held fixed too.
        Assert.Contains("\"colorsDefended\":[3]", fromStock.scriptData["data"]!.ToJsonString(), StringComparison.Ordinal);
        Assert.Equal(ErrorCodes.AlreadyDone, again.error);
        // With no shield left, a colour costs 25 coins: 200 becomes 175, and the photo's colour
        // then brings it to 150. The refused calls in between cost nothing.
        Assert.Equal((false, 175), (forCoins.hasErrors, Coins(forCoins)));
        Assert.Equal(ErrorCodes.UnknownId, noSuchColour.error);
        Assert.Equal(ErrorCodes.UnknownId, negative.error);
        Assert.Equal((false, 150), (photo.hasErrors, Coins(photo)));
        Assert.Equal(ErrorCodes.UnknownId, unknown.error);
        Assert.Equal(ErrorCodes.Locked, locked.error);

        // One coin less than the price of 25.
        await backend.SetBalanceAsync(p, "Coins", 24);
        Assert.Equal(ErrorCodes.InsufficientFunds, (await backend.EventAsync(p, EventKeys.ShieldColor, Shield(2, 0))).error);
        var extra = (await backend.AccountAsync(p)).scriptData.patternExtraList;
        Assert.Equal([3, 4], extra.Single(s => s.id == 1).colorsDefended);
        // The unpaid attempt on pattern 2 must leave no trace, not even an entry with an empty
        // colour list.
        Assert.DoesNotContain(extra, s => s.id == 2);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task GetBombs_sells_a_pack_in_one_transaction(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        // A new player's 200 coins do not cover the pack's price of 1000, so this attempt has to
        // fail.
        var poor = await backend.EventAsync(p, EventKeys.GetBombs);
        await backend.SetBalanceAsync(p, "Coins", 1200);
        var bought = await backend.EventAsync(p, EventKeys.GetBombs);

        Assert.Equal(ErrorCodes.InsufficientFunds, poor.error);
        Assert.False(bought.hasErrors);
        var wallet = await backend.WalletAsync(p);
        Assert.Equal((200, 10), (wallet.Coins, wallet.Bombs));
        // Filtering by event key leaves out the row that setting the balance may write. Exactly
        // two rows must remain, so the refused attempt wrote none.
        var rows = (await backend.LedgerAsync(p)).Where(r => r.EventKey == EventKeys.GetBombs).ToList();
        Assert.Equal([("Coins", -1000L, 200L), ("Bombs", 10L, 10L)], rows.Select(r => (r.Currency, r.Change, r.BalanceAfter)));
        // Both rows carry one request id, which ties the payment to the goods: 1200 - 1000 = 200
        // coins and 0 + 10 = 10 bombs.
        Assert.Single(rows.Select(r => r.RequestId).Distinct());
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task AdsForAlbumWatched_counts_adverts_AlbumInMinutes_apart_until_the_album_is_owned(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        var answers = new List<string>();
        // Album 3 needs three adverts. Each round watches one, tries again after 59 minutes and
        // then moves on to the full 60; the fourth round shows what happens once the album is
        // owned.
        for (var i = 0; i < 4; i++)
        {
            var a = await backend.EventAsync(p, EventKeys.AdsForAlbumWatched, Album(3));
            answers.Add(a.hasErrors ? a.error : a.scriptData!.ToJsonString());
            // The default waiting time between album adverts is 60 minutes.
            fixture.Clock.Advance(TimeSpan.FromMinutes(59));
            var tooSoon = await backend.EventAsync(p, EventKeys.AdsForAlbumWatched, Album(3));
            // In rounds 0 and 1 the retry comes too early and hits the limit. From round 2 on the
            // album is owned, and that answer takes precedence over the waiting time.
            Assert.Equal(i < 2 ? ErrorCodes.LimitReached : ErrorCodes.AlreadyDone, tooSoon.error);
            // The refused try at 59 minutes must not restart the wait: the next round, one minute
            // later, has to be accepted.
            fixture.Clock.Advance(TimeSpan.FromMinutes(1));
        }
        // Album 2 exists but is sold for coins only, so adverts are answered with Locked and not
        // with UnknownId.
        var notByAds = await backend.EventAsync(p, EventKeys.AdsForAlbumWatched, Album(2));

        Assert.Equal(["""{"amount":1}""", """{"amount":2}""", """{"amount":3,"Success":true}"""], answers[..3]);
        Assert.Equal(ErrorCodes.AlreadyDone, answers[3]);
        Assert.Equal(ErrorCodes.Locked, notByAds.error);
        var data = (await backend.AccountAsync(p)).scriptData;
        Assert.Contains(3, data.albumsOwned);
        // Once the album is owned its progress entry is removed, so albumsParts holds unfinished
        // albums only.
        Assert.Empty(data.albumsParts);
        Assert.Equal(200, (await backend.WalletAsync(p)).Coins);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task AdsForAlbumWatched_keeps_the_progress_and_time_of_an_album_not_yet_owned(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        await backend.EventAsync(p, EventKeys.AdsForAlbumWatched, Album(3));

        var part = Assert.Single((await backend.AccountAsync(p)).scriptData.albumsParts);
        Assert.Equal((3, 1), (part._id, part.pieces));
        // The exact comparison works because the test clock does not move between the event and
        // this line.
        Assert.Equal(fixture.Clock.GetUtcNow().ToUnixTimeSeconds(), part.lastWatched);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task GetDaily_pays_the_row_once_a_day_and_restarts_a_broken_row(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        // Taken before the clock moves, as the base for the day numbers expected below.
        var today = PlayerScriptData.DayNumber(fixture.Clock.GetUtcNow());

        var day1 = await backend.EventAsync(p, EventKeys.GetDaily);
        var twice = await backend.EventAsync(p, EventKeys.GetDaily);
        fixture.Clock.Advance(TimeSpan.FromDays(1));
        var day2 = await backend.EventAsync(p, EventKeys.GetDaily);
        fixture.Clock.Advance(TimeSpan.FromDays(1));
        var day3 = await backend.EventAsync(p, EventKeys.GetDaily);
        // Two days at once skip one day. The claims fall on days 0, 1, 2 and 4 counted from today,
        // which breaks the row.
        fixture.Clock.Advance(TimeSpan.FromDays(2));
        var broken = await backend.EventAsync(p, EventKeys.GetDaily);

        // Compares the whole answer as text, including field order. The doubled $ makes {{today}}
        // the placeholder and leaves single braces as plain JSON.
        Assert.Equal($$"""{"balance":{"Coins":210,"Shields":1,"Cleaners":0,"Bombs":0,"Tips":0},"LastDaily":{{today}},"DaysInRow":1,"result":true}""", day1.scriptData!.ToJsonString());
        Assert.Equal(ErrorCodes.AlreadyDone, twice.error);
        // Day 1 pays 10 coins and day 2 pays 20, so 200 becomes 210 and then 230. Day 3 pays a
        // bomb instead.
        Assert.Equal((230, 2), (Coins(day2), day2.scriptData!["DaysInRow"]!.GetValue<int>()));
        Assert.Equal((1, 3), (day3.scriptData!["balance"]!["Bombs"]!.GetValue<int>(), day3.scriptData["DaysInRow"]!.GetValue<int>()));
        // The row starts over at 1 and pays the first day's 10 coins again: 230 + 10 = 240.
        Assert.Equal((240, 1, today + 4), (Coins(broken), broken.scriptData!["DaysInRow"]!.GetValue<int>(), broken.scriptData["LastDaily"]!.GetValue<int>()));
        var data = (await backend.AccountAsync(p)).scriptData;
        Assert.Equal((today + 4, 1), (data.LastDaily, data.DaysInRow));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task UseLink_pays_configured_rewards_once_whatever_the_link_says(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        var inviter = await backend.LoginAsync();
        var other = await backend.LoginAsync();
        // Each link claims a reward of 999999 coins in its data. The balances below show that this
        // is ignored and the configured rewards are paid.
        Action<LogEventRequest> Link(string type, string id) => r => r.SetString("id", id).SetString("type", type)
            .SetObject("data", new System.Text.Json.Nodes.JsonObject { ["rewards"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["Currency"] = "Coins", ["Amount"] = 999999 }) });

        // No player has the id "someone". This comes before the real invite, which must still
        // succeed, so a failed link does not use up the player's one invitation.
        var madeUp = await backend.EventAsync(p, EventKeys.UseLink, Link("invite", "someone"));
        var invite = await backend.EventAsync(p, EventKeys.UseLink, Link("invite", inviter.Id));
        // A different inviter makes no difference: a player can be invited only once.
        var secondInvite = await backend.EventAsync(p, EventKeys.UseLink, Link("invite", other.Id));
        var q = await backend.LoginAsync();
        // Uses the new player q, because p has already been invited and would get AlreadyDone
        // before showing anything about inviting oneself.
        var ownInvite = await backend.EventAsync(q, EventKeys.UseLink, Link("invite", q.Id));
        var promo = await backend.EventAsync(p, EventKeys.UseLink, Link("promo", "promo1"));
        var promoAgain = await backend.EventAsync(p, EventKeys.UseLink, Link("promo", "promo1"));
        // Another configured type names the same promotion: it was used all the same.
        var otherType = await backend.EventAsync(p, EventKeys.UseLink, Link("fanpage", "promo1"));
        var madeUpTypes = new List<LogEventAnswer>();
        // Types must match exactly: another case as in "Promo" or a trailing space as in "invite "
        // is refused, although promo1 itself exists.
        foreach (var type in new[] { "promo2", "Promo", "x", "invite " })
        {
            madeUpTypes.Add(await backend.EventAsync(p, EventKeys.UseLink, Link(type, "promo1")));
        }
        var unknown = await backend.EventAsync(p, EventKeys.UseLink, Link("promo", "promo404"));

        Assert.Equal(ErrorCodes.UnknownId, madeUp.error);
        // The invitation pays 250 coins, so 200 becomes 450; the promotion then adds 100 and makes
        // 550.
        Assert.Equal(("Success", 450), (invite.scriptData!["Status"]!.GetValue<string>(), Coins(invite)));
        Assert.Equal(ErrorCodes.AlreadyDone, secondInvite.error);
        Assert.Equal(ErrorCodes.BadAttribute, ownInvite.error);
        Assert.Equal(("Success", 550), (promo.scriptData!["Status"]!.GetValue<string>(), Coins(promo)));
        // The code appears both as the answer's error and as Status in the script data, so both
        // places must agree.
        Assert.Equal((ErrorCodes.AlreadyDone, ErrorCodes.AlreadyDone), (promoAgain.error, promoAgain.scriptData!["Status"]!.GetValue<string>()));
        Assert.Equal((ErrorCodes.AlreadyDone, 550), (otherType.error, Coins(otherType)));
        Assert.All(madeUpTypes, a => Assert.Equal(ErrorCodes.BadAttribute, a.error));
        Assert.Equal(ErrorCodes.UnknownId, unknown.error);
        var wallet = await backend.WalletAsync(p);
        Assert.Equal((550, 2), (wallet.Coins, wallet.Bombs));
        // The refused invitation of oneself paid nothing.
        Assert.Equal(200, (await backend.WalletAsync(q)).Coins);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task SetSegment_keeps_a_segment_and_refuses_one_without_a_type(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        var ok = await backend.EventAsync(p, EventKeys.SetSegment, r => r.SetString("segmentType", "ab").SetString("segmentValue", "store-b"));
        // A new value for the same segment type is accepted like the first, not answered with
        // AlreadyDone.
        var again = await backend.EventAsync(p, EventKeys.SetSegment, r => r.SetString("segmentType", "ab").SetString("segmentValue", "store-c"));
        var bad = await backend.EventAsync(p, EventKeys.SetSegment, r => r.SetString("segmentValue", "x"));

        Assert.Equal(("{}", "{}"), (ok.scriptData!.ToJsonString(), again.scriptData!.ToJsonString()));
        Assert.Equal(ErrorCodes.BadAttribute, bad.error);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task The_catalogue_events_answer_the_seeded_records(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        var categories = await backend.EventAsync(p, EventKeys.GetCategories);
        // The list holds an unknown id and a repeated one. The answer keeps the order asked for
        // and drops both, which leaves 5 and 2. Pattern 5 lies in album 2, which the player does
        // not own, so its record is readable while locked.
        var patterns = await backend.EventAsync(p, EventKeys.GetActivePatterns, r => r.SetIntList("patternsIds", [5, 9999, 2, 5]));
        // The same ids as one string must be refused as a bad attribute and not parsed.
        var wrongType = await backend.EventAsync(p, EventKeys.GetActivePatterns, r => r.SetString("patternsIds", "5,2"));
        var unknown = await backend.EventAsync(p, "NoSuchEvent");

        var structure = Vostrel.Engine.Serialization.JsonRecords.FromJson<CategoryAlbumStructure>(categories.scriptData!.ToJsonString());
        Assert.Equal("NEW", Assert.Single(structure.categories).Name);
        Assert.Equal([1, 2, 3, 4], structure.albums.Select(a => a.Id));
        var list = Vostrel.Engine.Serialization.JsonRecords.FromJson<PatternsList>(patterns.scriptData!.ToJsonString());
        Assert.Equal([5, 2], list.patternsMeta.Select(m => m.PatternId));
        Assert.Equal(8, list.patternsMeta[0].ColorsAmount);
        Assert.Equal(ErrorCodes.BadAttribute, wrongType.error);
        Assert.Equal(ErrorCodes.UnknownEvent, unknown.error);
    }
}
