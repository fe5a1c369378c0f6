/*
 * Sends batches from an outbox through the game client to a running service and counts the rows
 * that reach its database. The outbox writes to a data folder and keeps a batch until its done
 * callback receives a good answer. A second outbox over the same folder therefore acts as the next
 * run of the game.
 */
using Microsoft.Data.Sqlite;
using Vostrel.Stitch.Analytics;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Tests.Backend;

namespace Vostrel.Stitch.Tests.Analytics;

/// <summary>Unsent analytics against the real service: kept across runs and stored once.</summary>
public sealed class AnalyticsOutboxTests() : ServiceTestBase("analytics-")
{
    /// <summary>
    /// Counts in the service's database file directly, past its interface. Pooling is off so that
    /// disposing the connection really closes the file, which would otherwise stay open when the
    /// folder is deleted.
    /// </summary>
    private long StoredRows(string name)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_folder, "service", "data", "backend.db")};Pooling=False");
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM analytics WHERE name = $n";
        count.Parameters.AddWithValue("$n", name);
        return (long)count.ExecuteScalar()!;
    }

    private static AnalyticsEvent Event(string name) => new() { name = name, parameters = new() { ["Pattern_Id"] = 7 } };

    [Fact]
    public async Task A_batch_whose_answer_was_lost_is_sent_again_by_the_next_run_and_stored_once()
    {
        var data = Path.Combine(_folder, "game");
        await using var game = new GameSide(_service.Address, data, "device-analytics-1");
        await game.StartAsync();

        // The first run's send reaches the service, but the run ends before the answer is read.
        var arrived = false;
        // The outbox's done callback is discarded, so it never learns of the answer and must treat
        // the batch as unsent.
        var crashed = new AnalyticsOutbox(data, (batch, _) => game.Client.Deliver(game.Client.AnalyticsAsync(batch), _ => arrived = true), game.Log);
        // Five events more than one batch holds, so the outbox has one full batch and a second one
        // of 5.
        for (var i = 0; i < AnalyticsOutbox.BatchSize + 5; i++)
        {
            crashed.Add(Event("lost_answer"));
        }
        crashed.Flush();
        await game.Loop.Until(() => arrived, "the first send");
        Assert.Equal(2, crashed.UnsentBatches);

        var restarted = new AnalyticsOutbox(data, (batch, done) => game.Client.Deliver(game.Client.AnalyticsAsync(batch), done), game.Log);
        Assert.Equal(2, restarted.UnsentBatches);
        restarted.Flush();
        await game.Loop.Until(() => restarted.UnsentBatches == 0, "the second run's sends");

        // The batch that had already arrived was delivered again, yet each event has exactly one
        // row.
        Assert.Equal(AnalyticsOutbox.BatchSize + 5, StoredRows("lost_answer"));
        // A third outbox reads the folder afresh, which shows that the sent batches are gone from
        // disk and not only from memory.
        Assert.Equal(0, new AnalyticsOutbox(data, (_, _) => { }, game.Log).UnsentBatches);
    }

    [Fact]
    public async Task Events_of_an_offline_run_wait_and_arrive_when_the_service_is_back()
    {
        var data = Path.Combine(_folder, "game");
        await using var game = new GameSide(_service.Address, data, "device-analytics-2");
        await game.StartAsync();
        await _service.StopAsync();
        var answers = new List<BackendResponse>();
        // Records the answer before passing it on, so the test can inspect the failure that the
        // outbox also receives.
        var outbox = new AnalyticsOutbox(data, (batch, done) => game.Client.Deliver(game.Client.AnalyticsAsync(batch), a =>
        {
            answers.Add(a);
            done(a);
        }), game.Log);

        outbox.Add(Event("offline"));
        outbox.Flush();
        await game.Loop.Until(() => answers.Count == 1, "the refused send");
        Assert.True(answers[0].HasErrors);
        // Done was called, but with an errored answer, and that must not remove the batch.
        Assert.Equal(1, outbox.UnsentBatches);

        await _service.RestartAsync();
        // Nothing is added again: the batch kept from the failed send is what this flush delivers.
        outbox.Flush();
        await game.Loop.Until(() => outbox.UnsentBatches == 0, "the send when back", 20);
        Assert.Equal(1, StoredRows("offline"));
    }
}
