using System.Globalization;
using System.Text.Json.Nodes;
using Vostrel.Engine.Settings;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Import;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Analytics;

/// <summary>
/// The only way game events leave the game: each operation builds one event with the names the
/// dashboards read, and sends nothing for developers. On the desktop every service (analytics,
/// social log, attribution) feeds the same store of the backend, so an event is stored once.
/// </summary>
public sealed class AnalyticsManager : Module, ILibraryAnalytics, ILobbyAnalytics, IStitchAnalytics, IImportAnalytics
{
    public const string DeveloperKey = "developer";
    public const string FirstSessionPrefix = "first_session_";
    public const double FlushSeconds = 10;

    private readonly SettingsStore _settings;
    private readonly AnalyticsOutbox _outbox;
    private readonly TimeProvider _time;

    public AnalyticsManager(SettingsStore settings, AnalyticsOutbox outbox, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(outbox);
        _settings = settings;
        _outbox = outbox;
        _time = time ?? TimeProvider.System;
    }

    public static AnalyticsManager? Instance { get; private set; }

    /// <summary>Local time when the manager was initialised.</summary>
    public static DateTimeOffset StartTime { get; private set; }

    /// <summary>The first-session game-field opening (or a rating) has gone out.</summary>
    public static bool inGameSend { get; private set; }

    /// <summary>The first-session pattern completion or leave has gone out.</summary>
    public static bool OutGameSend { get; private set; }

    /// <summary>Whether this run is the player's first session; the account's by default.</summary>
    public Func<bool> FirstSession { get; set; } = static () => UserManager.FirstSession;

    /// <summary>The account's developer flag, or null before there is an account.</summary>
    /// <summary>The player's developer flag from the account; none while there is no account.</summary>
    public Func<bool?> Developer { get; set; } = static () => null;

    /// <summary>The backend runs as a preview deployment: nothing is sent.</summary>
    public Func<bool> PreviewBuild { get; set; } = static () => false;

    public AnalyticsOutbox Outbox => _outbox;

    public override void Init()
    {
        Instance = this;
        StartTime = _time.GetLocalNow();
        Initialized = true;
    }

    /// <summary>Sends the waiting events every 10 seconds.</summary>
    public void Attach(StepScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(scheduler);
        scheduler.InvokeRepeating(_outbox.Flush, FlushSeconds, FlushSeconds, this);
    }

    /// <summary>Going to the background or closing sends (and keeps) what waits.</summary>
    public void Pause(bool paused)
    {
        if (paused)
        {
            _outbox.Flush();
        }
    }

    /// <summary>Forgets the run's static state, so tests can start another manager in the same process.</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        inGameSend = false;
        OutGameSend = false;
    }

    /// <summary>The send gate, asked before every event.</summary>
    public bool SendLog()
    {
        if (_settings.HasKey(DeveloperKey) || PreviewBuild())
        {
            return false;
        }
        if (Developer() == true)
        {
            _settings.SetInt(DeveloperKey, 1);
            _settings.Save();
            return false;
        }
        return true;
    }

    public void CoinEarnedOrSpendEvent(string eventKey, int Coins) => Send(eventKey, ("Price", Coins));

    public void RewardedWatched(string adType) => Send("ad_watched", ("reward_type", adType));

    public void LogApplicationFullReady() =>
        Send(FirstSession() ? "app_ready_firstsession" : "app_ready", ("launch_time", (_time.GetLocalNow() - StartTime).TotalSeconds));

    public void GameFieldOpen(string albumName, int patternId)
    {
        var first = FirstSession() && !inGameSend;
        if (first)
        {
            inGameSend = true;
        }
        Send(Name("gamefield_open", first), ("Album_Name", albumName), ("Pattern_Id", patternId));
    }

    public void OnPatternClicked(int patternId) => Send(Name("Open_Pattern_clicked", FirstSession()), ("Pattern_Id", patternId));

    public void OnRate()
    {
        var first = FirstSession();
        if (first)
        {
            inGameSend = true;
        }
        Send(Name("Rate", first));
    }

    public void OnShare(string shareType) => Send(Name("Share_To", FirstSession()), ("shared_to", shareType));

    public void OnAlbumBuy(string albumName, int price) => Send(Name("buy_album", FirstSession()), ("AlbumName", albumName), ("Price", price));

    public void LogPatternCompleted(string albumName, PatternMeta meta)
    {
        ArgumentNullException.ThrowIfNull(meta);
        var time = meta.timeSpendInPattern;
        var cells = (long)meta.Width * meta.Height;
        Send(
            Name("pattern_completed", FirstPatternEvent()),
            ("Album_Name", albumName),
            ("Pattern_Id", meta.PatternId),
            ("Time Spend in Minutes", (long)Math.Floor(time / 600) * 10),
            ("Shields_Used", meta.boostersUsed.Shields),
            ("Bombs_Used", meta.boostersUsed.Bombs),
            ("Unstitchs_Used", meta.boostersUsed.Cleaners),
            ("Colors", meta.ColorsAmount),
            ("pixels", Pixels(cells)),
            ("speed", Speed(cells, time)));
    }

    /// <summary>The player left a pattern; <paramref name="progress"/> is its percentage, sent as a fraction.</summary>
    public void LogPatternLeft(string albumName, PatternMeta meta, int progress)
    {
        ArgumentNullException.ThrowIfNull(meta);
        var time = meta.timeSpendInPattern;
        var cells = (long)meta.Width * meta.Height;
        Send(
            Name("pattern_inProgress", FirstPatternEvent()),
            ("Album_Name", albumName),
            ("Pattern_Id", meta.PatternId),
            ("Time Spend in Minutes", (long)Math.Floor(time / 300) * 5),
            ("Progress", progress / 100.0),
            ("speed", Speed(cells, time)),
            ("Colors", meta.ColorsAmount),
            ("pixels", Pixels(cells)));
    }

    public void LogAlbumProgress(string albumName, int amount, int patternsInAlbum) =>
        Send("album_progress", ("Album_Name", albumName), ("PatternCompleted", amount), ("Complete_Percent", (double)amount / Math.Max(patternsInAlbum, 1)));

    public void LogAlbumComplete(string albumName, float timeSpend) =>
        Send("album_complete", ("Album_Name", albumName), ("CompletionTime", (long)Math.Floor(timeSpend / 3600)));

    public void LogGetRewardedTips(string type, int progress, int patternId) =>
        Send("rewarded_video_tips", ("Tips_Type", type), ("Pattern_Progress", progress), ("Pattern_Id", patternId));

    public void AlbumAdWatched(string albumName) => Send("New_album_adwatch", ("Album_Name", albumName));

    public void AlbumBoughtByAd(string albumName) => Send("New_album_add_unlock", ("Album_Name", albumName));

    public void SendInvite() => Send("invite_sent");

    public void InviteUsed() => Send("invite_used");

    public void LogPromoShowing(string promoType, string promoId) => Send("Promo_Shown", ("Promo_Type", promoType), ("Promo_Id", promoId));

    public void LogPromoUsed(string promoType, string promoId) => Send("Promo_Used", ("Promo_Type", promoType), ("Promo_Id", promoId));

    public void LogEvent(string eventKey, IReadOnlyDictionary<string, string> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Send(eventKey, parameters.Select(p => (p.Key, (object)p.Value)).ToArray());
    }

    /// <summary>Sends nothing.</summary>
    public void LogNotificationOpen(string message) => _ = message;

    /// <summary>"{0}k-{1}k" with twice the floor and twice the ceiling of the cells in thousands of two.</summary>
    public static string Pixels(long cells) =>
        string.Format(CultureInfo.InvariantCulture, "{0}k-{1}k", 2 * (cells / 2000), 2 * (long)Math.Ceiling(cells / 2000.0));

    public static long Speed(long cells, float seconds) => (long)Math.Floor(cells * 2.4 / Math.Max(1, seconds)) * 25;

    private bool FirstPatternEvent()
    {
        var first = FirstSession() && !OutGameSend;
        if (first)
        {
            OutGameSend = true;
        }
        return first;
    }

    private static string Name(string plain, bool firstSession) => firstSession ? FirstSessionPrefix + plain : plain;

    /// <summary>An event by name through the send gate, for the service wrappers.</summary>
    internal void Raw(string name, params (string Name, object Value)[] parameters) => Send(name, parameters);

    private void Send(string name, params (string Name, object Value)[] parameters)
    {
        if (!SendLog())
        {
            return;
        }
        var json = new JsonObject();
        foreach (var (key, value) in parameters)
        {
            json[key] = value switch
            {
                int i => (long)i,
                float f => (double)f,
                _ => JsonValue.Create(value),
            };
        }
        _outbox.Add(new AnalyticsEvent { name = name, parameters = json });
    }
}
