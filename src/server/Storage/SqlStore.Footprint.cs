using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Server.Storage;

// What keeps one player's rows bounded: the day's allowances, the session cap and the pruning of
// rows nobody reads again.
public abstract partial class SqlStore
{
    public async Task<(int Count, long Bytes)> UploadsSinceAsync(string playerId, long since, long now, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            """
            SELECT (SELECT COUNT(*) FROM uploads WHERE player_id = @p AND created_at >= @since),
                   (SELECT COALESCE(SUM(size), 0) FROM uploads WHERE player_id = @p AND created_at >= @since),
                   (SELECT COUNT(*) FROM upload_tickets WHERE player_id = @p AND expires_at > @now)
            """, ("p", playerId), ("since", since), ("now", now));
        await using var reader = await command.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        return ((int)(ReadLong(reader, 0) + ReadLong(reader, 2)), ReadLong(reader, 1));
    }

    public async Task<bool> AddUploadWithinAsync(UploadRecord upload, long since, long byteCap, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        // Two uploads of one player count one after the other: both cannot pass on the same bytes.
        await LockPlayerAsync(scope, upload.PlayerId, ct);
        var stored = Convert.ToInt64(await ScalarAsync(scope, "SELECT COALESCE(SUM(size), 0) FROM uploads WHERE player_id = @p AND created_at >= @since", ct,
            ("p", upload.PlayerId), ("since", since)), System.Globalization.CultureInfo.InvariantCulture);
        if (stored + upload.Size > byteCap)
        {
            return false;
        }
        await ExecuteAsync(scope,
            "INSERT INTO uploads (id, player_id, file_name, stored_name, size, created_at) VALUES (@id, @p, @f, @s, @z, @t)", ct,
            ("id", upload.UploadId), ("p", upload.PlayerId), ("f", upload.FileName), ("s", upload.StoredName), ("z", upload.Size), ("t", upload.CreatedAt));
        await scope.CommitAsync(ct);
        return true;
    }

    // The player's row taken for the rest of the transaction (on SQLite the write transaction
    // itself already runs alone), so counts read after it stay true until the commit.
    private Task<object?> LockPlayerAsync(WriteScope scope, string playerId, CancellationToken ct) =>
        ScalarAsync(scope, "SELECT 1 FROM players WHERE id = @p" + LockSuffix, ct, ("p", playerId));

    public async Task<bool> AddAnalyticsWithinAsync(string playerId, IReadOnlyList<AnalyticsEvent> events, long now, long since, int cap, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        // Two batches of one player count one after the other.
        await LockPlayerAsync(scope, playerId, ct);
        var stored = Convert.ToInt64(await ScalarAsync(scope, "SELECT COUNT(*) FROM analytics WHERE player_id = @p AND created_at >= @since", ct,
            ("p", playerId), ("since", since)), System.Globalization.CultureInfo.InvariantCulture);
        if (stored + events.Count > cap)
        {
            return false;
        }
        var batch = new SqlBatch();
        foreach (var e in events)
        {
            batch.Add("INSERT INTO analytics (player_id, name, parameters, created_at) VALUES (@p, @n, @j, @now)",
                ("p", playerId), ("n", e.name), ("j", e.parameters.ToJsonString(JsonRecords.Options)), ("now", now));
        }
        if (batch.Statements > 0)
        {
            await batch.ExecuteAsync(scope.Connection, scope.Transaction, ct);
        }
        await scope.CommitAsync(ct);
        return true;
    }

    public async Task<IReadOnlyList<byte[]>> TrimSessionsAsync(string playerId, int keep, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        // Logins of one player trim one after the other: two deletes of overlapping rows taken in
        // different orders would deadlock.
        await LockPlayerAsync(scope, playerId, ct);
        var revoked = new List<byte[]>();
        await using (var command = Command(scope.Connection, scope.Transaction,
            """
            DELETE FROM sessions WHERE token_hash IN (
                SELECT token_hash FROM sessions WHERE player_id = @p
                ORDER BY created_at DESC, token_hash LIMIT -1 OFFSET @keep)
            RETURNING token_hash
            """.Replace("LIMIT -1", Kind == StoreKind.Postgres ? "LIMIT ALL" : "LIMIT -1", StringComparison.Ordinal),
            ("p", playerId), ("keep", Math.Max(1, keep))))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                revoked.Add(Convert.FromHexString(reader.GetString(0)));
            }
        }
        await scope.CommitAsync(ct);
        return revoked;
    }

    public async Task<PruneCounts> PruneAsync(long now, long idempotencyBefore, long analyticsBefore, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        var sessions = await ExecuteAsync(scope, "DELETE FROM sessions WHERE expires_at <= @now", ct, ("now", now));
        var tickets = await ExecuteAsync(scope, "DELETE FROM upload_tickets WHERE expires_at <= @now", ct, ("now", now));
        var answers = await ExecuteAsync(scope, "DELETE FROM idempotency WHERE created_at < @before", ct, ("before", idempotencyBefore));
        var analytics = await ExecuteAsync(scope, "DELETE FROM analytics WHERE created_at < @before", ct, ("before", analyticsBefore));
        // A batch id only has to outlive the client's retries of it, as a kept answer does.
        await ExecuteAsync(scope, "DELETE FROM analytics_batches WHERE created_at < @before", ct, ("before", idempotencyBefore));
        await scope.CommitAsync(ct);
        return new PruneCounts(sessions, tickets, answers, analytics);
    }
}
