/*
 * Plays a support conversation from both ends against a real game window. GameRun starts the game
 * on a new data folder, mouse and keyboard steps clear the first-start windows and send a message,
 * and StoredMessage then reads the service's SQLite file directly, so the proof does not rest on
 * what the form shows. The second half answers as the operator over HTTP and waits for the form to
 * signal and list that answer. The steps depend on their order, since each one clicks in the
 * window the step before left open.
 */
using Microsoft.Data.Sqlite;
using Vostrel.Stitch.Audio;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>The support window in the real game: a message typed there reaches the embedded service with the uploaded log.</summary>
[Collection(WindowCollection.Name)]
public sealed class SupportJourneyTests
{
    /// <summary>
    /// Returns null while the database file is missing or holds no message, which lets the test
    /// poll it through Until. Otherwise the message with the highest seq is returned; the left join
    /// keeps a message without an upload, whose LogFile is then null.
    /// </summary>
    private static (string Body, string? UploadId, string? LogFile)? StoredMessage(string data)
    {
        var service = Path.Combine(data, "Backend", "service");
        var path = Path.Combine(service, "backend.db");
        if (!File.Exists(path))
        {
            return null;
        }
        // Read-only mode does not create a missing database, and without pooling the file is
        // closed on dispose, so no handle lingers when the test deletes the folder.
        using var db = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = """
            SELECT m.body, m.upload_id, u.player_id, u.stored_name FROM support_messages m
            LEFT JOIN uploads u ON u.id = m.upload_id ORDER BY m.seq DESC LIMIT 1
            """;
        using var rows = read.ExecuteReader();
        if (!rows.Read())
        {
            return null;
        }
        var file = rows.IsDBNull(2) ? null : Path.Combine(service, "uploads", rows.GetString(2), rows.GetString(3));
        return (rows.GetString(0), rows.IsDBNull(1) ? null : rows.GetString(1), file);
    }

    [Fact]
    public async Task A_message_sent_from_the_support_window_is_stored_by_the_service_with_the_log()
    {
        // Constructing Shots deletes the png files already in its folder, so a separate folder
        // keeps the shots of other journeys.
        var shots = new Shots(Path.Combine(Path.GetTempPath(), "vostrel-support-shots"));
        var data = Path.Combine(Path.GetTempPath(), "vostrel-support-data-" + Guid.NewGuid().ToString("N"));
        AudioManager.ResetStatics();
        try
        {
            // Declared inside the try so that the game is disposed before the finally block
            // deletes its data folder.
            await using var run = new GameRun(data, shots);
            run.Until(() => run.Game.LobbyShown, "the lobby");
            run.Until(() => run.Game.PopUps.CurrentWindow?.Name == "Tutorial", "the tutorial on first start", 10);
            run.Click(run.Steady(() => run.TryTextObject("Let's stitch!"), "the tutorial's close button"));
            run.Until(() => run.Game.PopUps.CurrentWindow?.Name == "Daily", "the tutorial to close and the daily reward next", 5);
            run.Frames(5);
            run.Mouse.Key("Escape");
            run.Until(() => run.Game.PopUps.CurrentWindow is null, "the daily window to close", 5);

            run.Click(run.Steady(() => run.TryFind("Settings"), "the settings button"));
            run.Steady(() => run.TryFind("Sound"), "the settings window");
            run.Click(run.Find("Support"));
            run.Until(() => run.Game.PopUps.CurrentWindow?.Name == SupportLayout.WindowTemplate, "the support window in place of the settings", 5);
            var form = run.Game.PopUps.CurrentWindow!.GetComponent<SupportFormView>()!;
            run.Frames(10);
            run.Shot("support-form");

            const string Text = "The board froze at half";
            run.Click(run.Find("Message"));
            run.Mouse.Type(Text);
            Assert.Equal(Text, form.messageInput!.Text);
            run.Shot("support-typed");
            run.Click(run.Find("Send"));
            run.Until(() => StoredMessage(data) is not null, "the message in the service's store", 20);
            // The row can be in the store before the form has handled the reply, so the status
            // text and the emptied input are checked only once Sending has dropped.
            run.Until(() => !form.Sending, "the send to finish", 10);
            run.Frames(5);
            run.Shot("support-sent");

            var (body, uploadId, logFile) = StoredMessage(data)!.Value;
            Assert.Equal(Text, body);
            Assert.NotNull(uploadId);
            // Reading the file also proves that the upload reached the disk, not just its row in
            // the database.
            Assert.Contains("device model:", File.ReadAllText(logFile!), StringComparison.Ordinal);
            Assert.Equal(SupportInbox.SentText, form.statusText!.Content);
            Assert.Equal("", form.messageInput.Text);

            run.Click(run.Find("Messages"));
            run.Frames(10);
            Assert.Contains(SupportLayout.NoMessagesText, run.VisibleTexts());
            run.Shot("support-answers-empty");
            run.Click(run.Find("Back"));

            // The operator answers through the embedded service; the answer arrives over the message stream.
            var host = run.Game.Services!.Connection.Host!;
            // The key must be set before the request goes out, and the request's header has to
            // carry the same value.
            host.Options.OperatorKey = "window-test-operator-key";
            using var http = new HttpClient { BaseAddress = run.Game.Services.Connection.Address };
            // Started without await so that Until can keep frames running; Single() below then
            // throws unless the list holds exactly one message.
            var messageId = host.Store.ListSupportMessagesAsync(null, 1, CancellationToken.None);
            run.Until(() => messageId.IsCompleted, "the stored message's id", 5);
            using var answer = new HttpRequestMessage(HttpMethod.Post, Core.Protocol.BackendRoutes.OperatorSupportAnswer)
            {
                Content = new StringContent($$"""{"messageId":"{{(await messageId).Single().MessageId}}","text":"Thank you! It is fixed in the next version."}""", System.Text.Encoding.UTF8, "application/json"),
            };
            answer.Headers.Add(Core.Protocol.BackendRoutes.OperatorKeyHeader, "window-test-operator-key");
            // The window lives on this thread: frames run while the request is out, and the
            // completed task is awaited, which goes on here.
            var answering = http.SendAsync(answer);
            run.Until(() => answering.IsCompleted, "the operator's answer", 10);
            Assert.True((await answering).IsSuccessStatusCode);
            // A successful HTTP status only says that the service accepted the answer; its arrival
            // at the form is a separate event and needs its own wait.
            run.Until(() => form.IndicatorOn, "the answer's indicator", 15);
            run.Frames(5);
            run.Shot("support-answer-arrived");
            run.Click(run.Find("Messages"));
            run.Frames(10);
            Assert.Contains("Thank you! It is fixed in the next version.", run.VisibleTexts());
            run.Shot("support-answers");
            run.Click(run.Find("ReadMore"));
            run.Frames(10);
            run.Shot("support-answer-open");
            Assert.True(form.messagesPanel!.openMessage!.SceneObject.ActiveSelf, "open " + form.messagesPanel.Cells.Count);
            Assert.False(form.IndicatorOn);
        }
        finally
        {
            AudioManager.ResetStatics();
            // If the run failed before the folder existed, an unguarded delete would throw here
            // and hide the first error.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}
