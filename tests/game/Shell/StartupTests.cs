/*
 * Follows the root from its first frame to the running phase and holds it at each point where it
 * can wait: module init, login time limit, segment answers and data updates. Fake modules are held
 * through ReadyOnInit or DoneOnUpdate and released with BecomeReady or FinishUpdate. The tests
 * then check how far the journal, the splash, the status text and the pop-up window have moved.
 * Hooks on the root itself are set after construction but before the first step.
 */
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Tests.Shell;

public sealed class StartupTests
{
    [Fact]
    public void Starts_in_order_general_init_then_main_scene_extra_init_then_every_data_update_and_the_login_placement()
    {
        using var h = new RootHarness(general: 2, extra: 1);

        h.StartUp();

        // The shared journal proves the order across groups: the extra module is initialised only
        // after the main scene has loaded, and no data update starts before all inits are done.
        Assert.Equal(
            ["general0.Init", "general1.Init", "MainScene", "extra0.Init", "general0.UpdateData", "general1.UpdateData", "extra0.UpdateData", "Login"],
            h.Journal);
        Assert.True(GLOBAL.modulesInitted);
        Assert.False(h.Root.IsLoading);
        Assert.False(h.Loading.Panel.ActiveSelf);
        Assert.Equal(GLOBAL.RunningFrameRate, h.Host.Stage.TargetFrameRate);
        Assert.True(h.LogHas("segments fetch"));
    }

    /// <summary>
    /// The two cases lie on either side of the 20-second limit. At 19 seconds the module becomes
    /// ready in time and start-up completes; at 21 the support window is already up, and becoming
    /// ready late does not resume start-up.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(21, true)]
    public void A_login_within_20_seconds_goes_on_and_a_later_one_ends_start_up_with_the_support_window(int loginAfterSeconds, bool window)
    {
        using var h = new RootHarness(configure: x => x.General[0].ReadyOnInit = false);
        h.Host.Step(3);
        // The lobby is on view from the local files while the login is still held.
        Assert.True(h.Root.MainSceneShown);
        Assert.False(h.Loading.Panel.ActiveSelf);
        Assert.Equal(1, h.MainSceneLoads);

        h.Host.StepSeconds(loginAfterSeconds);
        h.General[0].BecomeReady();
        // Gives a start-up that may go on enough frames to finish, and shows in the late case that
        // the root stays waiting.
        h.Host.Step(90);

        Assert.Equal(window ? GLOBAL.Connection2Key : null, h.WindowKey);
        Assert.Equal(1, h.MainSceneLoads);
        Assert.Equal(!window, h.Root.ModulesInitted);
        Assert.Equal(window ? StartupPhase.WaitingForSupport : StartupPhase.Running, h.Root.Phase);
        Assert.Equal(window, h.Host.VisibleTexts().Contains(GLOBAL.Connection2Text));
    }

    [Fact]
    public void Without_a_stored_catalogue_the_splash_stays_up_through_the_login_and_the_first_data_update()
    {
        using var h = new RootHarness(configure: x =>
        {
            x.General[0].ReadyOnInit = false;
            x.Extra[0].DoneOnUpdate = false;
        });
        // Without a lobby from local files the main scene still loads, but it stays behind the
        // splash and does not count as shown.
        h.Root.LobbyFromLocalFiles = () => false;
        h.Host.Step(3);
        Assert.Equal(1, h.MainSceneLoads);
        Assert.True(h.Loading.Panel.ActiveSelf);
        Assert.False(h.Root.MainSceneShown);

        h.General[0].BecomeReady();
        // The login is through, but the extra module's update is still held, so the splash must
        // remain.
        h.Host.Step(10);
        Assert.True(h.Root.IsLoading);
        Assert.True(h.Loading.Panel.ActiveSelf);

        h.Extra[0].FinishUpdate();
        h.StartUp();
        Assert.False(h.Loading.Panel.ActiveSelf);
        Assert.True(h.Root.MainSceneShown);
    }

    [Fact]
    public void The_20_seconds_count_from_when_the_embedded_service_has_started()
    {
        // The lambda below reads this variable on every call, so changing it later ends the
        // service's starting phase.
        var starting = true;
        using var h = new RootHarness(configure: x => x.General[0].ReadyOnInit = false);
        h.Root.ServiceStarting = () => starting;

        // Already more than 20 seconds, yet no window, because the count has not begun. Afterwards
        // 19 seconds stay below the limit and 2 more make 21, which passes it.
        h.Host.StepSeconds(25);
        Assert.Null(h.WindowKey);

        starting = false;
        h.Host.StepSeconds(19);
        Assert.Null(h.WindowKey);
        h.Host.StepSeconds(2);
        Assert.Equal(GLOBAL.Connection2Key, h.WindowKey);
    }

    [Fact]
    public void Declining_the_support_window_inits_every_general_module_again_and_restarts_the_20_seconds()
    {
        // Only the second general module is held; the first is ready at once. Both must still
        // reach two init calls after the decline, so readiness does not exempt a module.
        using var h = new RootHarness(general: 2, configure: x => x.General[1].ReadyOnInit = false);
        h.Host.StepSeconds(21);
        Assert.Equal(GLOBAL.Connection2Key, h.WindowKey);

        h.Host.Click(h.PopUps.currentPop!.declineBTN!.SceneObject);
        Assert.Null(h.WindowKey);
        Assert.All(h.General, m => Assert.Equal(2, m.InitCalls));

        // About 40 seconds have passed in total, but only 19 since the decline, so a second window
        // here would mean that the limit was not restarted.
        h.Host.StepSeconds(19);
        Assert.Null(h.WindowKey);
        h.General[1].BecomeReady();
        h.StartUp();
        Assert.Equal(1, h.MainSceneLoads);
    }

    [Fact]
    public void Confirming_the_support_window_opens_a_support_mail_and_leaves_start_up_waiting_under_the_lobby()
    {
        using var h = new RootHarness(configure: x => x.General[0].ReadyOnInit = false);
        h.Root.generalGameConfig = new Vostrel.Stitch.Config.GeneralGameConfig("GeneralConfig", Vostrel.Stitch.Config.ScriptableSaveOption.LocalSave,
            new Vostrel.Stitch.Config.ConfigSources(), new GeneralConfig { SupportEmail = "help@vostrel.test" });
        h.Root.generalGameConfig.SaveAndLoad = false;
        h.Host.StepSeconds(21);

        // Confirming opens the mail but does not retry: the general module is still held, so the
        // extra group is never initialised and the lobby stays on view.
        h.Host.Click(h.PopUps.currentPop!.confirmBTN!.SceneObject);
        h.Host.Step(5);

        var mail = Assert.Single(h.Opened);
        Assert.Equal("mailto", mail.Scheme);
        Assert.Contains("help@vostrel.test", mail.OriginalString, StringComparison.Ordinal);
        Assert.Contains("subject=Support", mail.OriginalString, StringComparison.Ordinal);
        Assert.False(h.Loading.Panel.ActiveSelf);
        Assert.Equal(1, h.MainSceneLoads);
        Assert.False(h.Root.ModulesInitted);
        Assert.Equal(0, h.Extra[0].InitCalls);
    }

    [Fact]
    public void An_empty_segments_value_skips_the_segment_step_at_once()
    {
        using var h = new RootHarness();

        // Three frames are far less than the one-second hold that applies when segments are sent,
        // and no call to SetSegment may have been made.
        h.Host.Step(3);

        Assert.Equal(1, h.MainSceneLoads);
        Assert.Empty(h.Segments);
    }

    [Fact]
    public void Two_segments_hold_start_up_for_at_least_a_second_and_until_both_answers_arrive()
    {
        using var h = new RootHarness(configure: x =>
        {
            // The blank before "store" is trimmed from the name, and "empty" has no remote value,
            // so just two of the three names lead to a call.
            x.Remote.Values["Segments"] = "ab, store,empty";
            x.Remote.Values["ab"] = "B";
            x.Remote.Values["store"] = "desktop";
        });
        h.Host.Step(3);
        Assert.Equal([("ab", "B"), ("store", "desktop")], h.Segments.Select(s => (s.Name, s.Value)));

        h.Segments[0].Done!();
        h.Segments[1].Done!();
        // Both answers are in, but 0.8 seconds is short of the minimum. Another 0.3 makes about
        // 1.1 seconds and lets start-up go on.
        h.Host.StepSeconds(0.8f);
        Assert.False(h.Root.ModulesInitted);
        h.Host.StepSeconds(0.3f);
        Assert.True(h.Root.ModulesInitted);
    }

    [Fact]
    public void A_segment_without_an_answer_keeps_start_up_waiting()
    {
        using var h = new RootHarness(configure: x =>
        {
            x.Remote.Values["Segments"] = "ab,store";
            x.Remote.Values["ab"] = "A";
            x.Remote.Values["store"] = "desktop";
        });
        h.Host.Step(3);
        // Answers the second segment only; the first keeps start-up waiting.
        h.Segments[1].Done!();

        // Well past the one-second minimum, so the missing answer is the only thing still holding
        // start-up.
        h.Host.StepSeconds(5);
        Assert.False(h.Root.ModulesInitted);
        Assert.Equal(GLOBAL.SegmentsText, h.Root.DisplayStatus);

        h.Segments[0].Done!();
        h.Host.Step(2);
        Assert.True(h.Root.ModulesInitted);
        Assert.Equal(1, h.MainSceneLoads);
    }

    [Fact]
    public void The_first_data_update_waits_module_by_module_under_the_lobby_with_its_progress_and_status()
    {
        using var h = new RootHarness(general: 1, extra: 1, configure: x =>
        {
            // Replacing the module here works because the root takes its copy of the list after
            // this callback. The new fake reports its own status text and holds its update until
            // FinishUpdate.
            x.General.Clear();
            x.General.Add(new FakeModule("backend", doneOnUpdate: false, status: "Getting configs") { Journal = x.Journal });
        });
        h.Host.Step(10);

        Assert.True(h.Root.IsLoading);
        Assert.False(h.Loading.Panel.ActiveSelf);
        Assert.Equal("Getting configs", h.Root.DisplayStatus);
        Assert.Equal(0f, h.Root.CurrentProgress);
        // The extra module's update must not begin while the general one is unfinished; updates
        // run one after another.
        Assert.Equal(0, h.Extra[0].UpdateCalls);

        h.General[0].FinishUpdate();
        h.StartUp();
        Assert.Equal(1f, h.Root.CurrentProgress, 3);
        Assert.Equal(1, h.Extra[0].UpdateCalls);
        Assert.Contains("Login", h.Journal);
    }

    [Fact]
    public void An_extra_module_that_never_finishes_keeps_loading_and_after_a_while_offers_a_retry_that_runs_the_update_again()
    {
        using var h = new RootHarness(configure: x => x.Extra[0].DoneOnUpdate = false);
        h.Host.Step(5);
        Assert.True(h.Root.IsLoading);

        // The retry is offered somewhere between about 14 and 15.5 seconds of loading, so these
        // two steps check both sides of that point.
        h.Host.StepSeconds(14);
        Assert.False(h.Root.CanRetry);
        Assert.False(h.Host.Get("Loading/Splash/Retry").ActiveSelf);

        h.Host.StepSeconds(1.5f);
        Assert.True(h.Root.CanRetry);
        Assert.True(h.Host.Get("Loading/Splash/Retry").ActiveInHierarchy);
        Assert.Contains(Vostrel.Stitch.Shell.LoadingView.RetryHint, h.Host.VisibleTexts());

        // Set before the click so that the repeated update can finish.
        h.Extra[0].DoneOnUpdate = true;
        h.Host.Click("Loading/Splash/Retry/Button");
        h.StartUp();

        // The retry repeats the update of the general module too, although that one had finished
        // the first time. The login placement still comes once, after the successful round.
        Assert.Equal(2, h.General[0].UpdateCalls);
        Assert.Equal(2, h.Extra[0].UpdateCalls);
        Assert.Equal(1, h.Journal.Count(e => e == "Login"));
        Assert.False(h.Loading.Panel.ActiveSelf);
        Assert.True(h.LogHas("data update retried"));
    }

    [Fact]
    public void Without_internet_the_connection_window_is_shown_once_and_start_up_goes_on()
    {
        using var h = new RootHarness(configure: x => { });
        h.Root.InternetReachable = () => false;

        // One frame is enough for the window to appear. The test never closes it, so StartUp below
        // proves that start-up does not wait for an answer.
        h.Host.Step();

        Assert.Equal(GLOBAL.ConnectionKey, h.WindowKey);
        Assert.True(h.LogHas(GLOBAL.NoInternetText));
        h.StartUp();
        Assert.Equal(1, h.MainSceneLoads);
    }
}
