using System.Data.Common;
using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Server.Storage;

public abstract partial class SqlStore
{
    /// <summary>The conditional change of one balance (which counts it in the row's version); no row when refused.</summary>
    protected const string ConditionalBalanceUpdate =
        """
        UPDATE balances SET balance = balance + @d, version = version + 1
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

    /// <summary>
    /// The player's balances and wallet version (the sum of the balances' change counts: it grows
    /// with every change of any balance); null when the player has none (no such player).
    /// </summary>
    protected static async Task<(Wallet Wallet, long Version)?> ReadWalletAsync(DbConnection connection, DbTransaction? transaction, string playerId, CancellationToken ct)
    {
        await using var command = Command(connection, transaction, WalletQuery, ("p", playerId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var (wallet, version, rows) = await ReadWalletRowsAsync(reader, ct);
        return rows == 0 ? null : (wallet, version);
    }

    /// <summary>A player's balance rows, as <see cref="ReadWalletRowsAsync"/> reads them.</summary>
    protected const string WalletQuery = "SELECT currency, balance, version FROM balances WHERE player_id = @p";

    /// <summary>Reads the rows of <see cref="WalletQuery"/> (or a query with its columns) from the reader's current result.</summary>
    protected static async Task<(Wallet Wallet, long Version, int Rows)> ReadWalletRowsAsync(DbDataReader reader, CancellationToken ct)
    {
        var wallet = new Wallet();
        long version = 0;
        var rows = 0;
        while (await reader.ReadAsync(ct))
        {
            wallet.Set(reader.GetString(0), (int)ReadLong(reader, 1));
            version += ReadLong(reader, 2);
            rows++;
        }
        return (wallet, version, rows);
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
