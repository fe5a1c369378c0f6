using System.Data.Common;
using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Server.Storage;

public abstract partial class SqlStore
{
    /// <summary>The conditional change of one balance; it returns the new balance, or no row when refused.</summary>
    protected const string ConditionalBalanceUpdate =
        """
        UPDATE balances SET balance = balance + @d
        WHERE player_id = @p AND currency = @c AND balance + @d >= 0 AND balance + @d <= 2147483647
        """;

    public abstract Task<(StoredAnswer Answer, bool Replayed)> RunBalanceEventAsync(BalanceEvent change, CancellationToken ct);

    protected static async Task<StoredAnswer?> ReadKeptAnswerAsync(DbConnection connection, DbTransaction? transaction, string playerId, string requestId, CancellationToken ct)
    {
        await using var command = Command(connection, transaction,
            "SELECT event_key, request_hash, answer FROM idempotency WHERE player_id = @p AND request_id = @r", ("p", playerId), ("r", requestId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new StoredAnswer(reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null;
    }

    /// <summary>The player's balances; null when the player has none (no such player).</summary>
    protected static async Task<Wallet?> ReadWalletAsync(DbConnection connection, DbTransaction? transaction, string playerId, CancellationToken ct)
    {
        var wallet = new Wallet();
        var rows = 0;
        await using var command = Command(connection, transaction, "SELECT currency, balance FROM balances WHERE player_id = @p", ("p", playerId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            wallet.Set(reader.GetString(0), (int)ReadLong(reader, 1));
            rows++;
        }
        return rows == 0 ? null : wallet;
    }

    protected static Task<int> InsertKeptAnswerAsync(WriteScope scope, string playerId, string requestId, StoredAnswer kept, long now, CancellationToken ct) =>
        ExecuteAsync(scope, InsertKeptAnswer, ct,
            ("p", playerId), ("r", requestId), ("k", kept.EventKey), ("h", kept.RequestHash), ("a", kept.AnswerJson), ("now", now));

    private const string InsertKeptAnswer =
        """
        INSERT INTO idempotency (player_id, request_id, event_key, request_hash, answer, created_at)
        VALUES (@p, @r, @k, @h, @a, @now)
        """;

    protected static long ReadLong(object value) => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
}
