/*
 * Runs a game side against a real backend service and checks what an operator sends to it.
 * OperatorAsync posts over HTTP as the operator, and the game receives the result over its message
 * stream. Nothing arrives unless frames are run, so the tests pump the game loop until a condition
 * holds. The first test covers push tokens and topics, the second the support inbox without a
 * window, and the third the support window on a headless stage.
 */
using System.Numerics;
using System.Text;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Input;
using Vostrel.Engine.Serialization;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Remote;
using Vostrel.Stitch.Tests.Backend;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Remote;

/// <summary>Push messages and support answers from the operator reach a running game over the message stream.</summary>
public sealed class PushAndSupportTests() : ServiceTestBase("push-support-")
{
    private const string OperatorKey = "operator-key-for-the-game-tests";

    private async Task<T> OperatorAsync<T>(string route, object body) where T : new()
    {
        // The service gets the same key that goes into the request header below. It is set on each
        // call, so tests need no setup for it.
        _service.Host.Options.OperatorKey = OperatorKey;
        using var http = new HttpClient { BaseAddress = _service.Address };
        using var request = new HttpRequestMessage(HttpMethod.Post, route)
        {
            Content = new StringContent(JsonRecords.ToJson(body), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add(BackendRoutes.OperatorKeyHeader, OperatorKey);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // The answer's body serves as the failure message, so a refused request shows what the
        // service said.
        Assert.True(response.IsSuccessStatusCode, text);
        return JsonRecords.FromJson<T>(text);
    }

    [Fact]
    public async Task A_push_to_the_issued_token_is_logged_and_shown_and_a_new_start_rotates_the_token()
    {
        await using var game = new GameSide(_service.Address, Path.Combine(_folder, "game"));
        await game.StartAsync();
        var push = new PushMessagingExtension(game.Client, game.Loop.Scheduler, game.Log, game.InfoField);
        push.Init();
        // The token comes from the service, so Init returns before it is known.
        await game.Loop.Until(() => push.IssuedToken is not null, "the push token");
        var first = push.IssuedToken!;

        var sent = await OperatorAsync<PushSendAnswer>(BackendRoutes.OperatorPush,
            new PushSendRequest { token = first, title = "New album", body = "Birds are here", link = "https://example.org/birds", data = new() { ["album"] = "7" } });
        await game.Loop.Until(() => game.InfoField.Shown.Count > 0, "the push notice");

        Assert.Equal(1, sent.delivered);
        // Title and body are joined into one notice, "New album: Birds are here", and Single also
        // proves that it was shown only once.
        Assert.Equal(("New album: Birds are here", PushMessagingExtension.NoticeSeconds), game.InfoField.Shown.Single());
        Assert.True(game.Log.Has("title: New album") && game.Log.Has("link: https://example.org/birds") && game.Log.Has("  album: 7"));
        Assert.True(game.Log.Has("message opened"));
        // The token lets its holder address this game, so it must not end up in the log.
        Assert.False(game.Log.Has(first));

        // The first extension is still running here. The zero deliveries to its token below
        // therefore come from the rotation and not from a shutdown.
        var restarted = new PushMessagingExtension(game.Client, game.Loop.Scheduler, game.Log, game.InfoField) { topic = "news" };
        restarted.Init();
        await game.Loop.Until(() => restarted.IssuedToken is not null, "a second token");
        Assert.NotEqual(first, restarted.IssuedToken);
        Assert.Equal(0, (await OperatorAsync<PushSendAnswer>(BackendRoutes.OperatorPush, new PushSendRequest { token = first, body = "stale" })).delivered);
        // No token is given: the topic set before Init is enough to reach the restarted extension.
        Assert.Equal(1, (await OperatorAsync<PushSendAnswer>(BackendRoutes.OperatorPush, new PushSendRequest { topic = "news", body = "to the topic" })).delivered);
        push.Shutdown();
        restarted.Shutdown();
    }

    [Fact]
    public async Task A_support_message_goes_with_the_log_and_the_answer_shows_in_the_list_and_as_a_notice_while_the_window_is_closed()
    {
        var data = Path.Combine(_folder, "game");
        await using var game = new GameSide(_service.Address, data);
        await game.StartAsync();
        var inbox = new SupportInbox(game.Server, () => "[Log]:the board froze\n", new SettingsStore(data), game.InfoField, game.Log) { Segment = () => "payer" };
        inbox.Start();
        var results = new List<(bool Sent, string Text)>();

        inbox.Send("  ", "", (ok, text) => results.Add((ok, text)));
        // One character over the limit is refused like the blank text before it. Both callbacks
        // report false, and the wait below needs all three results.
        inbox.Send(new string('x', SupportMessageRequest.MaxText + 1), "", (ok, text) => results.Add((ok, text)));
        inbox.Send("The board froze", " me@example.org ", (ok, text) => results.Add((ok, text)));
        await game.Loop.Until(() => results.Count == 3, "the message to be sent");

        Assert.Equal([false, false, true], results.Select(r => r.Sent));
        Assert.Equal(SupportInbox.EmptyText, results[0].Text);
        // Just one stored message shows that the two refused texts never reached the service.
        var stored = Assert.Single(await _service.Host.Store.ListSupportMessagesAsync(game.Users.myInfo.userId, 10, CancellationToken.None));
        // The spaces around the address are trimmed off, and the segment is whatever the Segment
        // function returns.
        Assert.Equal(("The board froze", "me@example.org", "payer"), (stored.Body, stored.Email, stored.Segment));
        var upload = Assert.Single(await _service.Host.Store.ListUploadsAsync(game.Users.myInfo.userId, CancellationToken.None));
        // The log travels as a separate upload, and the message refers to it by its id.
        Assert.Equal(upload.UploadId, stored.UploadId);

        // The answer is tied to the stored message by its id, which is why that message is read
        // back from the store first.
        await OperatorAsync<OkAnswer>(BackendRoutes.OperatorSupportAnswer, new SupportAnswerRequest { messageId = stored.MessageId, text = "Fixed, thank you" });
        await game.Loop.Until(() => inbox.Messages.Count == 1, "the answer");
        Assert.Equal(("Support", "Fixed, thank you", false), (inbox.Messages[0].Title, inbox.Messages[0].Body, inbox.Messages[0].Read));
        Assert.Contains((string.Format(System.Globalization.CultureInfo.InvariantCulture, SupportInbox.AnswerNotice, "Fixed, thank you"), SupportInbox.NoticeSeconds), game.InfoField.Shown);
        Assert.True(inbox.HasUnread);

        // With the window open the list shows it; no notice covers the window.
        inbox.WindowOpen = true;
        var notices = game.InfoField.Shown.Count;
        await OperatorAsync<OkAnswer>(BackendRoutes.OperatorSupportAnswer, new SupportAnswerRequest { messageId = stored.MessageId, text = "One more thing" });
        await game.Loop.Until(() => inbox.Messages[0].Body == "One more thing", "the second answer");
        // The answer is already in the list at this point, so an unchanged count means that its
        // notice was held back.
        Assert.Equal(notices, game.InfoField.Shown.Count);
        // Both answers belong to the same message id, so the second replaces the first instead of
        // adding an entry.
        Assert.Single(inbox.Messages);

        inbox.Shutdown();

        // The settings store belongs to one thread: from here on nothing awaits.
        var reader = new SupportInbox(game.Server, () => "", new SettingsStore(data), game.InfoField, game.Log);
        // This inbox starts with an empty list and a new settings store on the same folder, so the
        // answer has to be fetched from the service.
        reader.Start();
        Wait.Until(() => reader.Messages.Count == 1, game.Loop.Frame, "the answers read from the service");
        reader.MarkRead(reader.Messages[0]);
        reader.Shutdown();
        // A later run reads the answer from the service and remembers it was read.
        var later = new SupportInbox(game.Server, () => "", new SettingsStore(data), game.InfoField, game.Log);
        later.Start();
        Wait.Until(() => later.Messages.Count == 1, game.Loop.Frame, "the answers of a later run");
        // The text comes from the service and the read mark from the settings folder, through yet
        // another store object.
        Assert.Equal(("One more thing", true), (later.Messages[0].Body, later.Messages[0].Read));
        later.Shutdown();
    }

    [Fact]
    public async Task The_window_sends_lists_the_answer_pulses_until_it_is_read_and_keeps_the_text_when_sending_fails()
    {
        var data = Path.Combine(_folder, "game");
        await using var game = new GameSide(_service.Address, data);
        await game.StartAsync();

        // The stage and the settings store belong to one thread: from here on a task is awaited
        // only once it has completed, which goes on on the same thread.
        var host = new HeadlessHost(1080, 1920, referenceSize: new Vector2(1080, 1920));
        var inbox = new SupportInbox(game.Server, () => "[Log]:hello\n", new SettingsStore(data), game.InfoField, game.Log);
        inbox.Start();
        var popUps = host.Root.AddChild("PopUps").AddComponent<PopUpManager>();
        // Only the support window has a template here, and it is built around this test's inbox so
        // that both share one state.
        popUps.FindTemplate = name => name == SupportLayout.WindowTemplate ? () => SupportLayout.BuildWindow(inbox) : null;
        popUps.Request(PopUpType.Support, SupportLayout.WindowKey, false, " ", 0);
        var window = popUps.CurrentWindow!;
        host.Step();
        // Two loops have to advance together: the game loop brings in the service's answers and
        // the host runs the window that displays them.
        void Frame()
        {
            game.Loop.Frame();
            host.Step();
        }
        var form = window.GetComponent<SupportFormView>()!;
        // Opening the window sets this flag, which later keeps the answer's notice away.
        Assert.True(inbox.WindowOpen);
        Assert.False(form.indicator!.ActiveSelf);

        // Escape while typing ends the typing, not the window.
        form.messageInput!.Focus();
        host.Input.Type("The board froze");
        host.Step();
        host.Input.KeyPress(Key.Escape);
        host.Step(2);
        Assert.Same(window, popUps.CurrentWindow);
        Assert.Equal("The board froze", form.messageInput.Text);
        form.sendButton!.Click();
        // The status changes within the click itself, before any frame is run.
        Assert.Equal(SupportFormView.SendingText, form.statusText!.Content);
        Wait.Until(() => !form.Sending, Frame, "the message to be sent");
        // The input is emptied only after a successful send. The failed send at the end of this
        // test keeps its text.
        Assert.Equal((SupportInbox.SentText, ""), (form.statusText.Content, form.messageInput.Text));

        var listing = _service.Host.Store.ListSupportMessagesAsync(game.Users.myInfo.userId, 10, CancellationToken.None);
        Wait.Until(() => listing.IsCompleted, Frame, "the stored messages");
        var stored = (await listing).Single();
        var answering = OperatorAsync<OkAnswer>(BackendRoutes.OperatorSupportAnswer, new SupportAnswerRequest { messageId = stored.MessageId, text = "Fixed, thank you" });
        Wait.Until(() => answering.IsCompleted, Frame, "the operator's answer");
        await answering;
        Wait.Until(() => form.IndicatorOn, Frame, "the answer's indicator");
        Assert.True(form.indicator.ActiveSelf);
        // While the window is open the indicator takes the place of the notice.
        Assert.Empty(game.InfoField.Shown);
        // One pulse per period: the scale starts at 1, peaks at the scale value halfway through
        // the duration, is back at 1 just after it, and is still 1 when the next period begins.
        // Rounding to three places absorbs floating-point error.
        Assert.Equal(
            [1f, form._animIndicatorScaleValue, 1f, 1f],
            new[] { 0, form._animIndicatorScaleDuration / 2, form._animIndicatorScaleDuration + 0.01, form._animIndicatorScalePeriod }.Select(t => MathF.Round(form.IndicatorScale(t), 3)));

        form.messagesButton!.Click();
        host.Step();
        var list = form.messagesPanel!;
        var cell = Assert.Single(list.Cells);
        Assert.Equal("Fixed, thank you", cell.body!.Content);
        // An unread answer cannot be removed. The button appears once it has been opened.
        Assert.False(cell.removeButton!.SceneObject.ActiveSelf);
        Assert.False(list.noMessages!.ActiveSelf);

        cell.readMoreButton!.Click();
        host.Step();
        Assert.True(list.openMessage!.SceneObject.ActiveSelf);
        Assert.Equal("Fixed, thank you", list.openMessage.body!.Content);
        // Opening the answer marks it as read, and with nothing unread left the pulsing stops.
        Assert.False(form.IndicatorOn);
        Assert.True(cell.removeButton.SceneObject.ActiveSelf);
        // The cell is updated in place and not rebuilt, so references to it stay valid.
        Assert.Same(cell, Assert.Single(list.Cells));

        // Back goes one step at a time: the answer, the list, then the window.
        foreach (var shown in new[] { list.openMessage.SceneObject, list.SceneObject, window })
        {
            host.Input.KeyPress(Key.Escape);
            host.Step(2);
            // Hidden and destroyed both count as gone, because a step back may do either.
            Assert.False(shown.ActiveInHierarchy && !shown.IsDestroyed);
        }
        Assert.Null(popUps.CurrentWindow);
        popUps.Request(PopUpType.Support, SupportLayout.WindowKey, false, " ", 0);
        // The earlier window is gone, so the new window and its form have to be looked up again.
        window = popUps.CurrentWindow!;
        form = window.GetComponent<SupportFormView>()!;
        host.Step();

        // Stopping the service makes the next send fail. The window is opened beforehand, and the
        // frames keep running while the service shuts down.
        var stopping = _service.StopAsync();
        Wait.Until(() => stopping.IsCompleted, Frame, "the service to stop");
        await stopping;
        form.messageInput!.Text = "Still frozen";
        form.sendButton!.Click();
        Wait.Until(() => !form.Sending, Frame, "the failed send", 20);
        Assert.StartsWith("The message could not be sent", form.statusText!.Content, StringComparison.Ordinal);
        Assert.Equal("Still frozen", form.messageInput.Text);

        popUps.CloseCurrent();
        host.Step();
        // Closing the window resets the flag, so later answers would be announced by notices
        // again.
        Assert.False(inbox.WindowOpen);
        inbox.Shutdown();
    }
}
