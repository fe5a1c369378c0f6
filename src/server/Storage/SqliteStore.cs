using System.Data.Common;
using Microsoft.Data.Sqlite;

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

    // In-process the statements cost no round trip each: they run one after the other in the
    // write transaction, on the one connection of the writer whose turn it is (its page cache is warm).
    public override async Task<(StoredAnswer Answer, bool Replayed)> RunBalanceEventAsync(BalanceEvent change, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        if (await ReadKeptAnswerAsync(scope.Connection, scope.Transaction, change.PlayerId, change.RequestId, ct) is { } kept)
        {
            return (kept, true);
        }
        var after = await ScalarAsync(scope, ConditionalBalanceUpdate + " RETURNING balance", ct,
            ("d", change.Change), ("p", change.PlayerId), ("c", change.Currency));
        var applied = after is not (null or DBNull);
        if (applied)
        {
            await InsertLedgerAsync(scope, new LedgerEntry(change.PlayerId, change.Currency, change.Change, ReadLong(after!), change.Reason,
                change.EventKey, change.RequestId, change.Now), ct);
        }
        var (wallet, version) = await ReadWalletAsync(scope.Connection, scope.Transaction, change.PlayerId, ct) ?? throw new PlayerNotFoundException(change.PlayerId);
        var answer = new StoredAnswer(change.EventKey, change.RequestHash, new BalanceAnswer(applied, change.Currency, change.Change, wallet, version).Encode());
        await InsertKeptAnswerAsync(scope, change.PlayerId, change.RequestId, answer, change.Now, ct);
        await scope.CommitAsync(ct);
        return (answer, false);
    }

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

    // Writers queue on the gate first and then take a connection, so the few pooled connections
    // that write stay warm.
    protected override async ValueTask<WriteScope> BeginWriteAsync(CancellationToken ct)
    {
        await _writeGate.WaitAsync(ct);
        DbConnection? connection = null;
        try
        {
            connection = await OpenAsync(ct);
            var transaction = ((SqliteConnection)connection).BeginTransaction(deferred: false);
            return new WriteScope(connection, transaction, () => _writeGate.Release());
        }
        catch
        {
            if (connection is not null)
            {
                await connection.DisposeAsync();
            }
            _writeGate.Release();
            throw;
        }
    }

    /// <summary>
    /// Closes this store's idle pooled connections (the last one to close folds the write-ahead log
    /// into the file). Only this store's: clearing every pool of the process would close the
    /// connections of other stores in use at the same time (another backend in the same process).
    /// </summary>
    public void ReleasePooledConnections()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public override ValueTask DisposeAsync()
    {
        ReleasePooledConnections();
        _writeGate.Dispose();
        return ValueTask.CompletedTask;
    }
}
