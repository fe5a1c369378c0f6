/*
 * Pins down the pop-up queue's rules through a QueueHarness made anew in each test. A request is
 * shown at once when the screen is free and otherwise waits in alertList under its key. When the
 * window closes, the manager picks the next request by priority and then by age. Other tests cover
 * which action a button runs, when the board is blocked, missing templates, the timed info field
 * and the back key.
 */
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.PopUps;

public sealed class QueueTests
{
    [Fact]
    public void One_window_at_a_time_the_second_when_the_first_closes()
    {
        using var q = new QueueHarness();

        q.Manager.Request(PopUpType.SystemMessage, "a", false, "first", 0);
        q.Manager.Request(PopUpType.SystemMessage, "b", false, "second", 0);
        // Request shows the window within the call, so no frame has to be stepped first.
        Assert.Equal("a", q.ShownKey);
        Assert.Equal("first", q.ShownText);

        q.Manager.CloseCurrent();
        Assert.Equal("b", q.ShownKey);
        q.Manager.CloseCurrent();
        Assert.Null(q.ShownKey);
        // lastMessage keeps the key of the last window even after the queue has run empty.
        Assert.Equal("b", q.Manager.lastMessage);
        // The second window's opening sound comes after the first one's closing sound, so the two
        // windows never overlap.
        Assert.Equal([SoundsTypes.show_window, SoundsTypes.remove_4, SoundsTypes.show_window, SoundsTypes.remove_4], q.Sounds);
    }

    [Fact]
    public void A_waiting_request_of_higher_priority_never_interrupts_and_the_highest_earliest_is_next()
    {
        using var q = new QueueHarness();
        // This window holds the screen, so the four requests that follow have to queue even though
        // their priorities are higher.
        q.Manager.Request(PopUpType.SystemMessage, "open", false, "low", 0);

        q.Manager.Request(PopUpType.SystemMessage, "two-early", false, "", 2);
        q.Manager.Request(PopUpType.SystemMessage, "three", false, "", 3);
        q.Manager.Request(PopUpType.SystemMessage, "two-late", false, "", 2);
        q.Manager.Request(PopUpType.SystemMessage, "one", false, "", 1);
        Assert.Equal("open", q.ShownKey);

        var order = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            q.Manager.CloseCurrent();
            order.Add(q.ShownKey);
        }
        // Priority 3 goes first, then the two requests with priority 2 in the order they came,
        // then priority 1.
        Assert.Equal(["three", "two-early", "two-late", "one"], order);
    }

    [Fact]
    public void Two_requests_with_one_key_show_the_later_content_once_in_the_earlier_place()
    {
        using var q = new QueueHarness();
        q.Manager.Request(PopUpType.SystemMessage, "open", false, "", 0);
        q.Manager.Request(PopUpType.SystemMessage, "same", false, "old text", 1);
        q.Manager.Request(PopUpType.SystemMessage, "other", false, "", 1);
        // The repeated key overwrites the waiting entry but keeps its place ahead of "other",
        // which has the same priority.
        q.Manager.Request(PopUpType.SystemMessage, "same", false, "new text", 1);

        q.Manager.CloseCurrent();
        Assert.Equal("same", q.ShownKey);
        Assert.Equal("new text", q.ShownText);
        q.Manager.CloseCurrent();
        Assert.Equal("other", q.ShownKey);
        q.Manager.CloseCurrent();
        Assert.Null(q.ShownKey);
    }

    [Fact]
    public void A_request_repeating_the_key_on_screen_is_discarded_when_that_window_closes()
    {
        using var q = new QueueHarness();
        q.Manager.Request(PopUpType.SystemMessage, "same", false, "one", 0);
        q.Manager.Request(PopUpType.SystemMessage, "same", false, "again", 0);

        // The second request waits under the key of the open window. Closing that window removes
        // it too, so the same message does not come up twice in a row.
        q.Manager.CloseCurrent();

        Assert.Null(q.ShownKey);
        Assert.Empty(q.Manager.alertList);
    }

    [Fact]
    public void Without_a_cancel_action_there_is_no_decline_button_and_closing_runs_the_confirm_action()
    {
        using var q = new QueueHarness();
        var confirmed = 0;
        q.Manager.Request(PopUpType.SystemMessage, "k", false, "text", 0, () => confirmed++);
        Assert.False(q.Manager.currentPop!.declineBTN!.SceneObject.ActiveSelf);

        // With no cancel action given, Close falls back to the confirm action. A caller that must
        // tell the two apart has to pass a cancel action.
        q.Manager.currentPop.Close();

        Assert.Equal(1, confirmed);
        Assert.Null(q.ShownKey);
    }

    [Fact]
    public void The_decline_button_runs_only_the_cancel_action_and_the_confirm_button_only_the_confirm_action()
    {
        using var q = new QueueHarness();
        var log = new List<string>();
        q.Manager.Request(PopUpType.SystemMessage, "k", false, "text", 0, () => log.Add("yes"), () => log.Add("no"));
        q.Host.Step();
        Assert.True(q.Manager.currentPop!.declineBTN!.SceneObject.ActiveInHierarchy);

        q.Host.Click(q.Manager.currentPop.declineBTN.SceneObject);
        q.Manager.Request(PopUpType.SystemMessage, "k2", false, "text", 0, () => log.Add("yes"), () => log.Add("no"));
        q.Host.Step();
        q.Host.Click(q.Manager.currentPop!.confirmBTN!.SceneObject);

        // Exactly one entry per click shows that neither button also ran the other's action.
        Assert.Equal(["no", "yes"], log);
    }

    /// <summary>
    /// Priorities outside the range are pulled to its nearest end: -4 becomes 0 and 9 becomes 3,
    /// while 2 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 3)]
    public void The_header_colour_follows_the_priority_clamped_to_0_to_3(int priority, int colour)
    {
        using var q = new QueueHarness();

        q.Manager.Request(PopUpType.SystemMessage, "k", false, "", priority);

        Assert.Equal((Engine.Pictures.Color32)PopUpTemplates.HeaderColours[colour], q.Manager.currentPop!.top!.Color);
        // The stored request carries the clamped number as well, not only the header colour.
        Assert.Equal(colour, q.Manager.currentPop.data!.priority);
    }

    [Fact]
    public void An_empty_key_is_ignored()
    {
        using var q = new QueueHarness();

        q.Manager.Request(PopUpType.SystemMessage, "", false, "text", 0);
        q.Manager.Request(PopUpType.SystemMessage, null, false, "text", 0);

        // The screen was free, so a valid request would have been shown at once.
        Assert.Null(q.ShownKey);
        Assert.Empty(q.Manager.alertList);
    }

    [Fact]
    public void The_board_ignores_touches_while_a_window_is_open_and_takes_them_again_after()
    {
        using var q = new QueueHarness();

        q.Manager.Request(PopUpType.OutOfCoins, "OutOfCoins", false, " ", 0);
        Assert.False(q.BoardTouch);
        Assert.Contains(PopUpTemplates.OutOfCoinsText, q.Host.VisibleTexts());
        q.Host.Step();

        // Confirming also closes the window, and that is what unblocks the board.
        q.Host.Click(q.Manager.currentPop!.confirmBTN!.SceneObject);
        Assert.True(q.BoardTouch);
    }

    [Fact]
    public void A_window_blocks_clicks_to_what_lies_under_it()
    {
        using var q = new QueueHarness();
        var under = q.Host.Root.AddChild("Under");
        // As first sibling the full-size button lies beneath the pop-ups, so only the open window
        // keeps the click from it.
        under.SetAsFirstSibling();
        under.Rect.Stretch();
        under.AddComponent<Engine.UI.Image>();
        var clicks = 0;
        under.AddComponent<Engine.UI.Button>().Clicked += () => clicks++;
        q.Manager.Request(PopUpType.SystemMessage, "k", false, "text", 0);
        q.Host.Step();

        q.Host.Click(new System.Numerics.Vector2(20, 20));

        Assert.Equal(0, clicks);
        // A click that misses the window's buttons does not close it either.
        Assert.Equal("k", q.ShownKey);
    }

    [Fact]
    public void A_kind_without_a_template_is_dropped_with_a_log_line_and_the_queue_moves_on()
    {
        using var q = new QueueHarness();
        // Templates are registered process-wide, and other tests' games register "Settings": this
        // queue is told it has none, whatever ran before.
        q.Manager.FindTemplate = name => name == nameof(PopUpType.Settings) ? null : PopUpManager.BuiltInTemplate(name);

        q.Manager.Request(PopUpType.Settings, "Settings", false, " ", 3);
        // This has a lower priority than the dropped request, yet is shown at once: the failed one
        // neither holds the screen nor stays in the queue.
        q.Manager.Request(PopUpType.SystemMessage, "next", false, "", 0);

        Assert.Equal("next", q.ShownKey);
        Assert.Contains(q.Log.Data.logs, e => e.message.EndsWith("Popup missed Settings", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_that_arrives_with_downloaded_content_is_shown_when_nothing_else_is_on_screen()
    {
        using var q = new QueueHarness();
        Action? arrived = null;
        var available = false;
        // The request's key arrives here as shortCode. A null answer means the template is not
        // there yet, and the manager hands over an action to call once it is.
        q.Manager.FindPackageTemplate = (shortCode, asset, delayed) =>
        {
            Assert.Equal("summer", shortCode);
            arrived = delayed;
            return available ? (Func<Engine.Scene.SceneObject>)(() => PopUpTemplates.BuildMessageWindow("Promo", "Summer", "sale")) : null;
        };

        q.Manager.Request(PopUpType.Promo, "summer", false, " ", 0);
        Assert.Null(q.ShownKey);

        available = true;
        // Calling the action makes the manager ask for the template again, so available has to be
        // true beforehand.
        arrived!();
        Assert.Equal("summer", q.ShownKey);
    }

    [Fact]
    public void A_second_info_text_replaces_the_first_and_counts_its_own_time()
    {
        using var q = new QueueHarness();

        q.Manager.ShowInfo("Connection Problems", 2f);
        q.Host.StepSeconds(1.5f);
        q.Manager.ShowInfo("Saved to gallery", 2f);
        Assert.Equal("Saved to gallery", q.Manager.infoText!.Content);
        q.Host.StepSeconds(1.8f);
        // Now 3.3 seconds have passed since the first text, whose 2 seconds would have ended long
        // ago. The second has had only 1.8 of its own 2, so the field must still be visible.
        Assert.True(q.Manager.infoFieldGO!.ActiveSelf);
        q.Host.StepSeconds(0.4f);
        // At 2.2 seconds the second text's time is over.
        Assert.False(q.Manager.infoFieldGO.ActiveSelf);
        // The first text was replaced on screen but is still in the log.
        Assert.Contains(q.Log.Data.logs, e => e.message.EndsWith("Connection Problems", StringComparison.Ordinal));
    }

    [Fact]
    public void An_info_field_left_visible_in_the_scene_is_hidden_on_the_first_frame()
    {
        using var q = new QueueHarness();

        // The harness has already stepped the first frame, so none is needed here.
        Assert.False(q.Manager.infoFieldGO!.ActiveSelf);
    }

    [Fact]
    public void The_menu_buttons_ask_for_their_windows_and_the_daily_decline_does_not_claim()
    {
        using var q = new QueueHarness();
        var claimed = 0;
        var buttons = q.Host.Root.AddChild("Menu").AddComponent<OpenPopUp>();
        buttons.PopUps = q.Manager;
        buttons.UseDaily = () => claimed++;
        // A window on screen keeps the menu's requests waiting in alertList, where their actions
        // can be called directly. The shown request itself is not in that list.
        q.Manager.Request(PopUpType.SystemMessage, "hold", false, "", 0);
        buttons.OpenTutorial();
        buttons.ShowDaily();

        Assert.Equal(["Tutorial", "Daily"], q.Manager.alertList.Keys);
        var daily = q.Manager.alertList["Daily"];
        // The daily request needs a cancel action of its own: without one, declining would fall
        // back to the confirm action and claim the reward.
        daily.cancel!();
        Assert.Equal(0, claimed);
        daily.success!();
        Assert.Equal(1, claimed);
        Assert.Equal(" ", q.Manager.alertList["Tutorial"].text);
    }

    [Fact]
    public void The_back_key_closes_the_window_on_screen_like_its_decline_button()
    {
        using var q = new QueueHarness();
        var cancelled = 0;
        // The confirm action is given but does nothing, so a count of 1 can only come from the
        // cancel action.
        q.Manager.Request(PopUpType.SystemMessage, "k", false, "", 0, () => { }, () => cancelled++);
        q.Host.Step();

        q.Host.Input.KeyPress(Engine.Input.Key.Escape);
        q.Host.Step(2);

        Assert.Equal(1, cancelled);
        Assert.Null(q.ShownKey);
    }

    [Fact]
    public void A_window_that_destroys_itself_gives_the_board_back_and_lets_the_next_request_in()
    {
        using var q = new QueueHarness();
        q.Manager.Request(PopUpType.SystemMessage, "self", false, "", 0);
        q.Manager.Request(PopUpType.SystemMessage, "next", false, "", 0);

        // Destroying the object goes round CloseCurrent, so the manager only notices on the next
        // frame.
        q.Manager.CurrentWindow!.Destroy();
        q.Host.Step();

        Assert.Equal("next", q.ShownKey);
        // The next window has opened already and blocks the board again. It becomes free once that
        // one closes too.
        Assert.False(q.BoardTouch);
        q.Manager.CloseCurrent();
        Assert.True(q.BoardTouch);
    }
}
