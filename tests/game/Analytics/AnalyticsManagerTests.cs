/*
 * Follows game actions through the analytics manager and its outbox to a posting delegate that
 * records each batch and reports success at once, so nothing leaves the process. Tests call the
 * manager, then use Sent to flush the outbox and read the event names and parameters. Session and
 * developer state come from delegates over two fields, so a test can change them between calls.
 * The static flags are reset before and after each test because they outlive the instance.
 */
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Analytics;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;


namespace Vostrel.Stitch.Tests.Analytics;

/// <summary>The first-session flags are static; these tests run alone.</summary>
[Collection(StaticSwitchesCollection.Name)]
public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly TempFolder _data = new("vostrel-analytics-");
    private readonly List<AnalyticsRequest> _posted = [];
    private readonly AnalyticsManager _manager;
    private bool _firstSession;
    /// <summary>
    /// Null means that it is not known yet whether the player is a developer, as before the account
    /// has loaded.
    /// </summary>
    private bool? _developer;

    public AnalyticsManagerTests()
    {
        AnalyticsManager.ResetStatics();
        Settings = new SettingsStore(_data.Path);
        _manager = new AnalyticsManager(Settings, new AnalyticsOutbox(_data.Path, (batch, done) =>
        {
            _posted.Add(batch);
            // Done is called inside the send itself, so a batch is settled by the time the send
            // returns.
            done(new Stitch.Backend.BackendResponse { Status = 200 });
        }, new RecordingLog()))
        {
            FirstSession = () => _firstSession,
            Developer = () => _developer,
        };
        _manager.Init();
    }

    /// <summary>
    /// The store the manager itself writes to, which lets a test read back the persisted developer
    /// mark.
    /// </summary>
    private SettingsStore Settings { get; }

    public void Dispose()
    {
        AnalyticsManager.ResetStatics();
        _data.Dispose();
    }

    /// <summary>
    /// Flushes first, because events wait in the outbox until then. The posted list is not emptied
    /// here, so a later call returns the earlier events as well.
    /// </summary>
    private List<AnalyticsEvent> Sent()
    {
        _manager.Outbox.Flush();
        return _posted.SelectMany(b => b.events).ToList();
    }

    /// <summary>
    /// The JSON text keeps the order in which parameters were added, so the comparison covers
    /// names, values, number format and order.
    /// </summary>
    private static string Shape(AnalyticsEvent e) => e.name + " " + e.parameters.ToJsonString();

    /// <summary>
    /// Some expected values are derived. Progress 42 is sent as 0.42, 7300 becomes a completion
    /// time of 2 (7300 / 3600 without the fraction), and 60 x 50 = 3000 cells fall into "2k-4k".
    /// The album progress called with 3 and 0 gives a percentage of 3, not a failed division.
    /// </summary>
    public static TheoryData<string, string> Actions() => new()
    {
        { "coins", "buy_import {\"Price\":150}" },
        { "ad", "ad_watched {\"reward_type\":\"Tips\"}" },
        { "open", "gamefield_open {\"Album_Name\":\"Birds\",\"Pattern_Id\":7}" },
        { "click", "Open_Pattern_clicked {\"Pattern_Id\":7}" },
        { "rate", "Rate {}" },
        { "share", "Share_To {\"shared_to\":\"All\"}" },
        { "album", "buy_album {\"AlbumName\":\"Birds\",\"Price\":300}" },
        { "completed", "pattern_completed {\"Album_Name\":\"Birds\",\"Pattern_Id\":7,\"Time Spend in Minutes\":20,\"Shields_Used\":1,\"Bombs_Used\":2,\"Unstitchs_Used\":3,\"Colors\":12,\"pixels\":\"2k-4k\",\"speed\":100}" },
        { "left", "pattern_inProgress {\"Album_Name\":\"Birds\",\"Pattern_Id\":7,\"Time Spend in Minutes\":25,\"Progress\":0.42,\"speed\":100,\"Colors\":12,\"pixels\":\"2k-4k\"}" },
        { "progress", "album_progress {\"Album_Name\":\"Empty\",\"PatternCompleted\":3,\"Complete_Percent\":3}" },
        { "complete", "album_complete {\"Album_Name\":\"Birds\",\"CompletionTime\":2}" },
        { "tips", "rewarded_video_tips {\"Tips_Type\":\"video\",\"Pattern_Progress\":40,\"Pattern_Id\":7}" },
        { "adwatch", "New_album_adwatch {\"Album_Name\":\"Birds\"}" },
        { "unlock", "New_album_add_unlock {\"Album_Name\":\"Birds\"}" },
        { "invite", "invite_sent {}" },
        { "used", "invite_used {}" },
        { "shown", "Promo_Shown {\"Promo_Type\":\"Coins\",\"Promo_Id\":\"p1\"}" },
        { "promo", "Promo_Used {\"Promo_Type\":\"Coins\",\"Promo_Id\":\"p1\"}" },
        { "general", "level_end {\"k\":\"v\"}" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_game_action_sends_its_event_with_the_exact_names(string action, string expected)
    {
        // 60 x 50 cells: 3000; 1500 s for the completion, 1500 s for the leave.
        var meta = new PatternMeta(7, "Birds", 60, 50, 12) { timeSpendInPattern = 1500 };
        // Three different counts make a swapped booster visible; Cleaners are reported under
        // Unstitchs_Used.
        meta.boostersUsed.Shields = 1;
        meta.boostersUsed.Bombs = 2;
        meta.boostersUsed.Cleaners = 3;
        // The theory data carries only strings, so the action's name is mapped to the call here.
        // The last arm serves "general" and also catches an unknown name, which then fails on the
        // expected text.
        Action run = action switch
        {
            "coins" => () => _manager.CoinEarnedOrSpendEvent("buy_import", 150),
            "ad" => () => _manager.RewardedWatched("Tips"),
            "open" => () => _manager.GameFieldOpen("Birds", 7),
            "click" => () => _manager.OnPatternClicked(7),
            "rate" => _manager.OnRate,
            "share" => () => _manager.OnShare("All"),
            "album" => () => _manager.OnAlbumBuy("Birds", 300),
            "completed" => () => _manager.LogPatternCompleted("Birds", meta),
            "left" => () => _manager.LogPatternLeft("Birds", meta, 42),
            "progress" => () => _manager.LogAlbumProgress("Empty", 3, 0),
            "complete" => () => _manager.LogAlbumComplete("Birds", 7300),
            "tips" => () => _manager.LogGetRewardedTips("video", 40, 7),
            "adwatch" => () => _manager.AlbumAdWatched("Birds"),
            "unlock" => () => _manager.AlbumBoughtByAd("Birds"),
            "invite" => _manager.SendInvite,
            "used" => _manager.InviteUsed,
            "shown" => () => _manager.LogPromoShowing("Coins", "p1"),
            "promo" => () => _manager.LogPromoUsed("Coins", "p1"),
            _ => () => _manager.LogEvent("level_end", new Dictionary<string, string> { ["k"] = "v" }),
        };

        run();

        // Single makes the test fail as well when an action sends a second event or none.
        Assert.Equal(expected, Shape(Assert.Single(Sent())));
    }

    [Fact]
    public void In_the_first_session_only_the_first_opening_and_the_first_pattern_event_carry_the_prefix_and_a_rating_makes_openings_plain()
    {
        _firstSession = true;
        var meta = new PatternMeta(7, "Birds", 10, 10, 3);

        _manager.GameFieldOpen("Birds", 7);
        _manager.GameFieldOpen("Birds", 7);
        // Leaving and completing share one first-time mark: the leave uses it up, so the
        // completion that follows has the plain name.
        _manager.LogPatternLeft("Birds", meta, 10);
        _manager.LogPatternCompleted("Birds", meta);
        _manager.OnPatternClicked(7);
        _manager.LogApplicationFullReady();

        Assert.Equal(
            ["first_session_gamefield_open", "gamefield_open", "first_session_pattern_inProgress", "pattern_completed", "first_session_Open_Pattern_clicked", "app_ready_firstsession"],
            Sent().Select(e => e.name));

        // The reset makes the openings count as first again while the session is still the first
        // one; clearing the list drops the events already checked.
        AnalyticsManager.ResetStatics();
        _posted.Clear();
        // The rating takes the prefix itself, and the opening after it is plain although none has
        // happened since the reset.
        _manager.OnRate();
        _manager.GameFieldOpen("Birds", 7);
        Assert.Equal(["first_session_Rate", "gamefield_open"], Sent().Select(e => e.name));
    }

    [Fact]
    public void A_developer_sends_nothing_from_then_on_also_before_the_account_of_a_later_run()
    {
        _developer = true;
        // The blocked action is also what stores the developer mark in the settings.
        _manager.OnRate();
        Assert.Equal(1, Settings.GetInt(AnalyticsManager.DeveloperKey));

        _developer = null;
        // Imitates the next run: a new store reads the same folder while the developer answer is
        // still unknown, so only the persisted mark can stop the events. The outbox is shared, so
        // Sent would show events from either manager.
        var later = new AnalyticsManager(new SettingsStore(_data.Path), _manager.Outbox) { Developer = () => null };
        later.OnRate();
        Assert.False(later.SendLog());
        Assert.Empty(Sent());
    }

    [Fact]
    public void The_social_log_reports_an_activation_at_start_and_at_each_return_behind_the_gate()
    {
        var social = new SocialSdkModule(_manager);
        social.Init();
        // The second Init must not report again: one activation comes from the start and one from
        // the return, none from going into pause, which makes 2.
        social.Init();
        social.OnPause(true);
        social.OnPause(false);

        Assert.True(social.Initialized && social.fbInitSend);
        Assert.Equal(2, Sent().Count(e => e.name == SocialSdkModule.ActivateAppEvent));

        _developer = true;
        social.OnPause(false);
        // Sent still includes the two earlier activations, so an unchanged 2 means that the
        // developer's return added nothing.
        Assert.Equal(2, Sent().Count(e => e.name == SocialSdkModule.ActivateAppEvent));
    }
}
