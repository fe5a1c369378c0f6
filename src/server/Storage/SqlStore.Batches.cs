namespace Vostrel.Stitch.Server.Storage;

// Analytics batches already stored, by the client's batch id: a batch sent again after a lost
// answer or an interrupted run is stored once.
public abstract partial class SqlStore
{
    public async Task<bool> ClaimAnalyticsBatchAsync(string playerId, string batchId, long now, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        var n = await ExecuteAsync(scope, """
            INSERT INTO analytics_batches (player_id, batch_id, created_at) VALUES (@p, @b, @now)
            ON CONFLICT (player_id, batch_id) DO NOTHING
            """, ct, ("p", playerId), ("b", batchId), ("now", now));
        await scope.CommitAsync(ct);
        return n == 1;
    }

    public async Task ReleaseAnalyticsBatchAsync(string playerId, string batchId, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        await ExecuteAsync(scope, "DELETE FROM analytics_batches WHERE player_id = @p AND batch_id = @b", ct, ("p", playerId), ("b", batchId));
        await scope.CommitAsync(ct);
    }
}
