/*
 * Checks that the content shipped in the repository works with the scripts, by playing through
 * rewards, adverts and purchases on a real backend. xUnit creates a new instance of the class per
 * test, and InitializeAsync starts a backend on it, so tests share neither players nor clock. Some
 * expectations are fixed numbers and have to change with the content; others, such as prices and
 * advert counts, are read from the catalogue file.
 */
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>
/// The service seeded from the repository's own content/: what a fresh player of ./play meets.
/// The store does not matter here, only the documents, so SQLite alone.
/// </summary>
public sealed class ShippedContentTests : IAsyncLifetime
{
    private TestBackend _backend = null!;
    /// <summary>
    /// Set up before InitializeAsync, which hands it to the backend. Advancing it is how a test
    /// lets days or waiting times pass.
    /// </summary>
    private readonly Microsoft.Extensions.Time.Testing.FakeTimeProvider _clock = TestBackend.NewClock();

    /// <summary>
    /// Climbs from the test's output folder until it meets the solution file and takes the content
    /// folder beside it, so the source documents are tested and not a build copy. Outside the
    /// repository the climb ends at the root and throws.
    /// </summary>
    public static string RepositoryContent
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Vostrel.slnx")))
                {
                    return Path.Combine(folder.FullName, "content");
                }
            }
            throw new InvalidOperationException("not inside the repository");
        }
    }

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync(Stores.Sqlite, _clock, RepositoryContent);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task The_promotions_hold_a_week_of_daily_rewards_a_sale_and_an_album_by_adverts()
    {
        var p = await _backend.LoginAsync();
        using var response = await _backend.SendAsync(HttpMethod.Get, BackendRoutes.PropertySetOf("Promos"), null, p);
        var promos = (await TestBackend.ReadAsync<PropertySetAnswer>(response)).properties
            .Select(kv => JsonRecords.FromJson<PromoData>(kv.Value!.ToJsonString()))
            .ToList();
        // There must be exactly one daily promotion; a second one would fail here just as a
        // missing one does.
        var daily = Assert.Single(promos, x => x.promoType == PromoData.DailyType);
        Assert.Contains("Login", daily.PlacesToShow);
        Assert.Contains(promos, x => x.promoType == 7);
        Assert.Contains(promos, x => x.promoType == 4);

        using var catalogue = await _backend.SendAsync(HttpMethod.Get, BackendRoutes.PropertySetOf("HouseAds"), null, p);
        Assert.NotEmpty((await TestBackend.ReadAsync<PropertySetAnswer>(catalogue)).properties);
    }

    [Fact]
    public async Task An_invited_player_gets_the_shipped_gift_once()
    {
        var inviter = await _backend.LoginAsync();
        var invited = await _backend.LoginAsync();
        // Read from the wallet, so this test goes on working when the shipped starting coins
        // change.
        var start = (await _backend.WalletAsync(invited)).Coins;

        var first = await _backend.EventAsync(invited, EventKeys.UseLink, r => r.SetString("type", "invite").SetString("id", inviter.Id));
        var again = await _backend.EventAsync(invited, EventKeys.UseLink, r => r.SetString("type", "invite").SetString("id", inviter.Id));

        Assert.False(first.hasErrors, first.error);
        Assert.Equal(ErrorCodes.AlreadyDone, again.error);
        // Both requests name the same inviter; only the first pays, so the total gain is 150 and
        // not 300.
        Assert.Equal(start + 150, (await _backend.WalletAsync(invited)).Coins);
    }

    [Fact]
    public async Task The_daily_reward_is_given_once_a_day_and_the_row_goes_on_the_next()
    {
        var p = await _backend.LoginAsync();
        var start = (await _backend.WalletAsync(p)).Coins;

        var first = await _backend.EventAsync(p, EventKeys.GetDaily);
        var again = await _backend.EventAsync(p, EventKeys.GetDaily);
        // One full day later is the next day in the row. Without this step the claim would be
        // refused like the one before it.
        _clock.Advance(TimeSpan.FromDays(1));
        var second = await _backend.EventAsync(p, EventKeys.GetDaily);

        Assert.False(first.hasErrors, first.error);
        Assert.Equal(ErrorCodes.AlreadyDone, again.error);
        Assert.False(second.hasErrors, second.error);
        var wallet = await _backend.WalletAsync(p);
        // Coins are compared with the starting amount and cover both claims together. Shields are
        // compared with a fixed 5, so a change to the shipped starting shields also shows up here.
        Assert.Equal(start + 50, wallet.Coins);
        Assert.Equal(3 + 2, wallet.Shields);
        Assert.Equal(2, (await _backend.AccountAsync(p)).scriptData.DaysInRow);
    }

    /// <summary>
    /// These figures repeat what the shipped content grants and have to be changed together with
    /// it.
    /// </summary>
    public static TheoryData<string, int, string, int> Grants => new()
    {
        // currency, amount granted per video, reason, videos allowed a day
        { "Coins", 60, "AdsWatched", 5 },
        { "Tips", 3, "AdsWatched", 5 },
        { "Shields", 10, "Ad", 6 },
        { "Cleaners", 9, "Ad", 6 },
        { "Bombs", 1, "Ad", 6 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public async Task Every_advert_reward_is_granted_up_to_its_daily_limit(string currency, int amount, string reason, int limit)
    {
        var p = await _backend.LoginAsync();
        // A negative amount turns the spend into a grant: Coins is sent as -60 and adds 60, five
        // times. The clock stands still, so the videos fall on one day and the next one must be
        // refused.
        for (var i = 0; i < limit; i++)
        {
            var answer = await _backend.SpendAsync(p, currency, -amount, reason);
            Assert.False(answer.hasErrors, $"video {i + 1}: {answer.error}");
        }
        var refused = await _backend.SpendAsync(p, currency, -amount, reason);

        Assert.Equal(ErrorCodes.LimitReached, refused.error);
        var ledger = await _backend.LedgerAsync(p);
        // Counts rows with the exact currency, reason and amount. The refused video must have left
        // none, or there would be limit + 1.
        Assert.Equal(limit, ledger.Count(e => e.Currency == currency && e.Reason == reason && e.Change == amount));
    }

    [Fact]
    public async Task An_album_by_adverts_is_owned_after_its_videos()
    {
        var p = await _backend.LoginAsync();
        var structure = JsonRecords.FromJson<CategoryAlbumStructure>(File.ReadAllText(Path.Combine(RepositoryContent, "catalogue", "Structure.json")));
        // Takes whichever album the catalogue offers for adverts, so the test follows a change of
        // its id or AdsAmount.
        var album = structure.albums.First(a => a.AdsAvailable);

        LogEventAnswer last = new();
        for (var i = 0; i < album.AdsAmount; i++)
        {
            last = await _backend.EventAsync(p, EventKeys.AdsForAlbumWatched, r => r.SetInt("albumId", album.Id));
            Assert.False(last.hasErrors, last.error);
            // Just over the default wait of 60 minutes between two adverts; a shorter step would
            // have the next one refused.
            _clock.Advance(TimeSpan.FromMinutes(61));
        }

        Assert.Contains(album.Id, (await _backend.AccountAsync(p)).scriptData.albumsOwned);
    }

    [Fact]
    public async Task The_sale_album_costs_its_sale_price()
    {
        var structure = JsonRecords.FromJson<CategoryAlbumStructure>(File.ReadAllText(Path.Combine(RepositoryContent, "catalogue", "Structure.json")));
        // The catalogue must have exactly one discounted album, otherwise the test stops here.
        var sale = Assert.Single(structure.albums, a => a.HasDiscount);
        var p = await _backend.LoginAsync();
        // The player gets exactly the sale price. Charging a higher full price would fail for lack
        // of funds, and a lower charge would leave coins over.
        await _backend.SetBalanceAsync(p, "Coins", sale.NewPrice);

        var bought = await _backend.EventAsync(p, EventKeys.BuyAlbum, r => r.SetInt("albumId", sale.Id));

        Assert.False(bought.hasErrors, bought.error);
        Assert.Equal(0, (await _backend.WalletAsync(p)).Coins);
    }
}
