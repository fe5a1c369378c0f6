using System.Data.Common;
using Microsoft.Data.Sqlite;
using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Server.Storage;

/// <summary>
/// The store in one SQLite file (write-ahead log). Writers of this process queue on a gate before
/// BEGIN IMMEDIATE, so they wait in order instead of spinning on the file lock; other processes
/// on the same file are still excluded by the lock itself.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public SqliteStore(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override StoreKind Kind => StoreKind.Sqlite;

    protected override string IdentityColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    protected override string LockSuffix => "";

    public override async Task InitializeAsync(CancellationToken ct)
    {
        await using (var connection = new SqliteConnection(_connectionString))
        {
            await connection.OpenAsync(ct);
            await using var command = Command(connection, null, "PRAGMA journal_mode = WAL");
            await command.ExecuteNonQueryAsync(ct);
        }
        await base.InitializeAsync(ct);
    }

    // SQLite cannot drop a foreign key: the table is built again without it, rows and numbering kept.
    protected override async Task DropLedgerOwnerChecksAsync(WriteScope scope, CancellationToken ct)
    {
        foreach (var (table, create, columns) in new[]
        {
            ("ledger", Schema.Ledger("ledger_rebuilt", IdentityColumn), Schema.LedgerColumns),
            ("idempotency", Schema.Idempotency("idempotency_rebuilt"), Schema.IdempotencyColumns),
        })
        {
            if (ReadLong((await ScalarAsync(scope, $"SELECT COUNT(*) FROM pragma_foreign_key_list('{table}')", ct))!) == 0)
            {
                continue;
            }
            await ExecuteAsync(scope, create, ct);
            await ExecuteAsync(scope, $"INSERT INTO {table}_rebuilt ({columns}) SELECT {columns} FROM {table}", ct);
            await ExecuteAsync(scope, $"DROP TABLE {table}", ct);
            await ExecuteAsync(scope, $"ALTER TABLE {table}_rebuilt RENAME TO {table}", ct);
        }
        await ExecuteAsync(scope, Schema.LedgerIndex, ct);
    }

    // The reads go first, outside the write lock, which then covers the conditional change, its
    // ledger row and the kept answer only. A replay whose first run committed in between fails on
    // the request id's key, rolls back and is answered from what the first run kept. Balances
    // other than the changed one are reported as read; a refusal reads its balance under the lock.
    public override async Task<(StoredAnswer Answer, bool Replayed)> RunBalanceEventAsync(BalanceEvent change, CancellationToken ct)
    {
        var connection = (SqliteConnection)await OpenAsync(ct);
        Wallet wallet;
        try
        {
            if (await ReadKeptAnswerAsync(connection, null, change.PlayerId, change.RequestId, ct) is { } kept)
            {
                await connection.DisposeAsync();
                return (kept, true);
            }
            wallet = await ReadWalletAsync(connection, null, change.PlayerId, ct) ?? throw new PlayerNotFoundException(change.PlayerId);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
        try
        {
            // The write transaction runs on the connection that read; the scope closes it.
            await using var scope = await EnterWriteAsync(connection, ct);
            var after = await ScalarAsync(scope, ConditionalBalanceUpdate + " RETURNING balance", ct,
                ("d", change.Change), ("p", change.PlayerId), ("c", change.Currency));
            var applied = after is not (null or DBNull);
            if (applied)
            {
                await InsertLedgerAsync(scope, new LedgerEntry(change.PlayerId, change.Currency, change.Change, ReadLong(after!), change.Reason,
                    change.EventKey, change.RequestId, change.Now), ct);
            }
            else
            {
                after = await ScalarAsync(scope, "SELECT balance FROM balances WHERE player_id = @p AND currency = @c", ct,
                    ("p", change.PlayerId), ("c", change.Currency));
            }
            wallet.Set(change.Currency, (int)ReadLong(after!));
            var answer = new StoredAnswer(change.EventKey, change.RequestHash, new BalanceAnswer(applied, change.Currency, change.Change, wallet).Encode());
            await InsertKeptAnswerAsync(scope, change.PlayerId, change.RequestId, answer, change.Now, ct);
            await scope.CommitAsync(ct);
            return (answer, false);
        }
        catch (SqliteException e) when (e.SqliteExtendedErrorCode is SqlitePrimaryKeyConflict or SqliteUniqueConflict)
        {
            await using var reader = await OpenAsync(ct);
            return (await ReadKeptAnswerAsync(reader, null, change.PlayerId, change.RequestId, ct)
                ?? throw new StoreConflictException("the request id's key was taken by an answer that is not there"), true);
        }
    }

    // SQLITE_CONSTRAINT_PRIMARYKEY and SQLITE_CONSTRAINT_UNIQUE: only the kept answer's key can clash here.
    private const int SqlitePrimaryKeyConflict = 1555;
    private const int SqliteUniqueConflict = 2067;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(ct);
            // The write-ahead log keeps the file consistent at NORMAL; a power cut may lose the last commits, never corrupt.
            await using var command = Command(connection, null, "PRAGMA synchronous = NORMAL");
            await command.ExecuteNonQueryAsync(ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    // The connection is opened before the gate, so the writer holding it spends its turn on SQL only.
    protected override async ValueTask<WriteScope> BeginWriteAsync(CancellationToken ct) =>
        await EnterWriteAsync((SqliteConnection)await OpenAsync(ct), ct);

    /// <summary>Queues for the gate and begins the write transaction on <paramref name="connection"/>, which the scope then owns (closed also on failure).</summary>
    private async ValueTask<WriteScope> EnterWriteAsync(SqliteConnection connection, CancellationToken ct)
    {
        var entered = false;
        try
        {
            await _writeGate.WaitAsync(ct);
            entered = true;
            var transaction = connection.BeginTransaction(deferred: false);
            return new WriteScope(connection, transaction, () => _writeGate.Release());
        }
        catch
        {
            await connection.DisposeAsync();
            if (entered)
            {
                _writeGate.Release();
            }
            throw;
        }
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        _writeGate.Dispose();
        return ValueTask.CompletedTask;
    }
}
