/*
 * Checks the promotion manager's rules: which promotion a placement shows, when one is available
 * again, how pause reminders are rationed and how the daily reward is claimed. Tests build
 * managers over a temporary folder with a manual clock, and alerts and notifications are recorded
 * instead of shown. Starting a second manager over the same folder stands for a restart of the
 * game: saved display records remain, while counts for the run begin again.
 */
using Vostrel.Engine.Settings;
using Vostrel.Engine.Time;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Engagement;

public sealed class PromoManagerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-promos-").FullName;
    private readonly ManualTimeProvider _time = new(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero));
    private readonly List<(PopUpType Kind, string Key)> _shown = [];
    private readonly UserInfo _account = new() { currencies = new Wallet() };
    private readonly RecordingNotifications _notifications = new();
    /// <summary>
    /// One store serves all managers of a test, so counters kept in the settings outlive a manager.
    /// </summary>
    private SettingsStore _settings;
    private Album? _sale;

    public PromoManagerTests()
    {
        _settings = new SettingsStore(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private PromoManager Start(params PromoData[] promos)
    {
        // The request for promotions is answered as failed, so the list handed to SetPromos below
        // is what the manager works with. The album for sale is read through a lambda, so a test
        // may set _sale after the start.
        var manager = new PromoManager(new PromoManagerOptions
        {
            Files = new WorkFileStore(_folder),
            Settings = _settings,
            Time = _time,
            Account = () => _account,
            GetAlbumForSale = () => _sale,
            ShowAlert = (kind, key, _, _, _) => _shown.Add((kind, key)),
            GetPromos = (_, failed) => failed(),
            Notifications = _notifications,
        });
        manager.Init();
        manager.SetPromos(new PromoList { promos = [.. promos] });
        return manager;
    }

    /// <summary>
    /// Id and PrefabName are equal, so the key recorded with an alert tells which promotion was
    /// shown. Without places given, the promotion belongs to the lobby.
    /// </summary>
    private static PromoData Share(string id, int priority = 0, params string[] places) => new()
    {
        Id = id,
        promoType = (int)PromoTypes.Share,
        PrefabName = id,
        Priority = priority,
        PlacesToShow = places.Length == 0 ? ["Lobby"] : [.. places],
    };

    [Fact]
    public void The_never_shown_promotion_wins_over_one_shown_yesterday_whatever_its_priority()
    {
        var high = Share("high", 5);
        var low = Share("low", 1);
        var promos = Start(high, low);
        promos.Meta(high);
        promos.PromoShown(high);
        // By now high has been shown a day ago and low not at all; priority 5 against 1 must not
        // outweigh that.
        _time.Advance(TimeSpan.FromDays(1));

        promos.CheckPlacement("Lobby");

        Assert.Equal([(PopUpType.Promo, "low")], _shown);
    }

    /// <summary>
    /// The second check comes at once and in the same run, and only one alert may result, so a
    /// repeated login event does not bring up another window.
    /// </summary>
    [Fact]
    public void A_second_login_placement_is_ignored()
    {
        var promos = Start(Share("a", 0, "Login"));

        promos.CheckPlacement("Login");
        promos.CheckPlacement("Login");

        Assert.Single(_shown);
    }

    /// <summary>
    /// Each row holds a name, the promotion's settings, what happens before the check and the
    /// expected answer. The pairs close in on the limits: a period of 60 minutes still blocks at 59
    /// and is over at exactly 60, and a timer of 24 hours allows 23 and ends before 25. The last
    /// row does nothing beforehand, so two days since installing cannot have passed. The name is
    /// also read by the test, where the word restart has an effect.
    /// </summary>
    public static TheoryData<string, Action<PromoData>, Action<PromoManager, PromoData, ManualTimeProvider>, bool> Availability => new()
    {
        { "shown once per run: not again", p => p.ShowsPerSession = 1, (m, p, _) => m.PromoShown(p), false },
        { "once per run: again after a restart", p => p.ShowsPerSession = 1, (m, p, _) => { m.PromoShown(p); }, true },
        { "period not over", p => p.ShowPeriodInMinutes = 60, (m, p, t) => { m.PromoShown(p); t.Advance(TimeSpan.FromMinutes(59)); }, false },
        { "period over", p => p.ShowPeriodInMinutes = 60, (m, p, t) => { m.PromoShown(p); t.Advance(TimeSpan.FromMinutes(60)); }, true },
        { "timer after show: within 24 h", p => { p.hasTimerAfterShow = true; p.hoursAvailable = 24; }, (m, p, t) => { m.PromoShown(p); t.Advance(TimeSpan.FromHours(23)); }, true },
        { "timer after show: after 24 h", p => { p.hasTimerAfterShow = true; p.hoursAvailable = 24; }, (m, p, t) => { m.PromoShown(p); t.Advance(TimeSpan.FromHours(25)); }, false },
        { "one time only, used", p => p.OneTimeOnly = true, (m, p, _) => m.PromoUsed(p), false },
        { "too soon after installing", p => p.DaysAfterInstall = 2, (_, _, _) => { }, false },
    };

    [Theory]
    [MemberData(nameof(Availability))]
    public void Availability_follows_the_display_record(string name, Action<PromoData> setUp, Action<PromoManager, PromoData, ManualTimeProvider> before, bool available)
    {
        var promo = Share("p");
        setUp(promo);
        var promos = Start(promo);
        promos.Meta(promo);
        before(promos, promo, _time);
        // A row whose name contains restart gets a second manager over the same folder before the
        // check. Renaming such a row would drop the restart and change what it tests.
        if (name.Contains("restart", StringComparison.Ordinal))
        {
            promos = Start(promo);
        }

        Assert.Equal(available, promos.CheckAvailability(promo, false));
    }

    [Fact]
    public void A_sale_promotion_needs_an_album_on_sale_and_the_daily_one_an_unclaimed_day()
    {
        var sale = new PromoData { Id = "sale", promoType = (int)PromoTypes.SaleAlbum, PlacesToShow = ["Lobby"] };
        var daily = new PromoData { Id = "daily", promoType = (int)PromoTypes.Daily, PlacesToShow = ["Lobby"] };
        var promos = Start(sale, daily);

        Assert.False(promos.CheckAvailability(sale, true));
        // The manager is already running and sees the new album at its next check, because it asks
        // for the sale each time.
        _sale = new Album { Id = 13, HasDiscount = true, Price = 500, NewPrice = 350 };
        Assert.True(promos.CheckAvailability(sale, true));

        Assert.True(promos.CheckAvailability(daily, true));
        // LastDaily is a day number, the whole days since 1970 in UTC: seconds divided by 86400,
        // so 1,728,000,000 seconds give day 20000. It is taken from the real clock here, not from
        // the manual one.
        _account.scriptData.LastDaily = (int)(DateTimeOffset.UtcNow.ToUnixTimeSeconds() / 86400);
        Assert.False(promos.CheckAvailability(daily, true));
    }

    /// <summary>
    /// Starting at 12:00, the first pause sends a reminder and lasts an hour. The second, at 13:00,
    /// sends one too, but the return after 10 minutes comes before it is due, so it is cancelled
    /// and given back. The third, at 13:10, uses the second place again, and the fourth, at 14:10,
    /// finds both taken. That makes three sent, one cancelled and a counter of 2.
    /// </summary>
    [Fact]
    public void Pausing_three_times_a_day_schedules_two_reminders_and_an_early_return_gives_one_back()
    {
        var promos = Start();

        promos.OnPause();
        _time.Advance(TimeSpan.FromHours(1));
        promos.OnResume();
        promos.OnPause();
        _time.Advance(TimeSpan.FromMinutes(10));
        promos.OnResume();
        promos.OnPause();
        _time.Advance(TimeSpan.FromHours(1));
        promos.OnResume();
        promos.OnPause();

        Assert.Equal(3, _notifications.Sent.Count(n => n.Id == LocalNotification.reminderafterPauseID));
        Assert.Equal(2, _settings.GetInt(PromoManager.Notif30MinAmountKey));
        Assert.Contains(LocalNotification.reminderafterPauseID, _notifications.Cancelled);
        // Four pauses leave a single notification of this kind, three days ahead, so it is not
        // subject to the count of the short reminders.
        var returning = Assert.Single(_notifications.Sent, n => n.Id == LocalNotification.patternReminderID);
        Assert.Equal(TimeSpan.FromDays(3), returning.Delay);
    }

    [Fact]
    public void The_daily_claim_without_a_video_goes_to_the_backend_and_schedules_the_next_reminder()
    {
        var claims = 0;
        // Built by hand because Start passes no way to claim. The claim is answered inside the
        // call with 150 coins, day 20000 and 1 day in a row, so the results can be checked
        // straight after UseDaily.
        var promos = new PromoManager(new PromoManagerOptions
        {
            Files = new WorkFileStore(_folder),
            Settings = _settings,
            Time = _time,
            Account = () => _account,
            Notifications = _notifications,
            ClaimDaily = answer =>
            {
                claims++;
                answer(true, new Wallet { Coins = 150 }, 20000, 1);
            },
        });
        promos.Init();

        promos.UseDaily();

        Assert.Equal(1, claims);
        // Day, streak and balance are taken over from the answer into the account; the manager
        // does not work them out from its own clock, which stands in 2026.
        Assert.Equal((20000, 1, 150), (_account.scriptData.LastDaily, _account.scriptData.DaysInRow, _account.currencies!.Coins));
        Assert.Contains(_notifications.Sent, n => n.Id == LocalNotification.dailyReminderID && n.Delay == TimeSpan.FromHours(23));
    }

    /// <summary>
    /// Cancelling is only noted and removes nothing from Sent, so counts over Sent include
    /// notifications that were cancelled later.
    /// </summary>
    private sealed class RecordingNotifications : ILocalNotifications
    {
        public List<LocalNotification> Sent { get; } = [];

        public List<int> Cancelled { get; } = [];

        public void Send(LocalNotification notification) => Sent.Add(notification);

        public void Cancel(int id) => Cancelled.Add(id);
    }
}
