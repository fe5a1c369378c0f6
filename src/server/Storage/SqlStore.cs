using System.Data.Common;
using System.Globalization;

namespace Vostrel.Stitch.Server.Storage;

/// <summary>The store over ADO.NET; the two dialects differ only in how a write transaction starts and locks.</summary>
public abstract partial class SqlStore : IBackendStore
{
    public abstract StoreKind Kind { get; }

    /// <summary>The column definition of an auto-numbered primary key.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>Appended to the select that reads a player inside a write transaction.</summary>
    protected abstract string LockSuffix { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Opens a connection with a write transaction that excludes other writers of the same player.</summary>
    protected abstract ValueTask<WriteScope> BeginWriteAsync(CancellationToken ct);

    /// <summary>The transaction of a script's event; by default an ordinary write transaction.</summary>
    protected virtual ValueTask<WriteScope> BeginPlayerWriteAsync(CancellationToken ct) => BeginWriteAsync(ct);

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Stores made before the ledger and the kept answers lost their foreign keys still have them:
    /// removes them, keeping every row. Does nothing on a store that has none.
    /// </summary>
    protected abstract Task DropLedgerOwnerChecksAsync(WriteScope scope, CancellationToken ct);

    public virtual async Task InitializeAsync(CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        foreach (var sql in Schema.Statements(IdentityColumn))
        {
            await ExecuteAsync(scope, sql, ct);
        }
        await DropLedgerOwnerChecksAsync(scope, ct);
        var version = await ScalarAsync(scope, "SELECT MAX(version) FROM schema_version", ct);
        if (version is null or DBNull)
        {
            await ExecuteAsync(scope, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", Schema.Version));
        }
        else if (Convert.ToInt32(version, CultureInfo.InvariantCulture) < Schema.Version)
        {
            await MigrateAsync(scope, Convert.ToInt32(version, CultureInfo.InvariantCulture), ct);
            await ExecuteAsync(scope, "UPDATE schema_version SET version = @v", ct, ("v", Schema.Version));
        }
        await scope.CommitAsync(ct);
    }

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await using var connection = await OpenAsync(ct);
            await using var command = Command(connection, null, "SELECT 1");
            await command.ExecuteScalarAsync(ct);
            return true;
        }
        catch (DbException)
        {
            return false;
        }
    }

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in args)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    protected static async Task<int> ExecuteAsync(WriteScope scope, string sql, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        await using var command = Command(scope.Connection, scope.Transaction, sql, args);
        return await command.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> ScalarAsync(WriteScope scope, string sql, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        await using var command = Command(scope.Connection, scope.Transaction, sql, args);
        return await command.ExecuteScalarAsync(ct);
    }

    protected static long ReadLong(DbDataReader reader, int ordinal) => Convert.ToInt64(reader.GetValue(ordinal), CultureInfo.InvariantCulture);

    protected static string? ReadNullableString(DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    protected static string Hex(byte[] hash) => Convert.ToHexStringLower(hash);

    /// <summary>
    /// A write transaction on its own connection; disposing without commit rolls back. A scope
    /// without a driver transaction begins with the text of its first command and can commit
    /// with the last one, so a player transaction costs two round trips.
    /// </summary>
    protected sealed class WriteScope(DbConnection connection, DbTransaction? transaction, Action? release) : IAsyncDisposable
    {
        private bool _begun;
        private bool _done;

        public DbConnection Connection { get; } = connection;

        public DbTransaction? Transaction { get; } = transaction;

        /// <summary>The last batch may end with COMMIT.</summary>
        public bool CommitsInBatch => Transaction is null;

        /// <summary>Text to put before the first statement: "BEGIN" once for a scope without a driver transaction.</summary>
        public string TakeBegin()
        {
            if (Transaction is not null || _begun)
            {
                return "";
            }
            _begun = true;
            return "BEGIN;\n";
        }

        public void MarkCommitted() => _done = true;

        public async Task CommitAsync(CancellationToken ct)
        {
            if (_done)
            {
                return;
            }
            if (Transaction is not null)
            {
                await Transaction.CommitAsync(ct);
            }
            else if (_begun)
            {
                await using var command = SqlStore.Command(Connection, null, "COMMIT");
                await command.ExecuteNonQueryAsync(ct);
            }
            _done = true;
        }

        public async ValueTask DisposeAsync()
        {
            try
            {
                if (Transaction is not null)
                {
                    await Transaction.DisposeAsync();
                }
                else if (_begun && !_done)
                {
                    try
                    {
                        await using var command = SqlStore.Command(Connection, null, "ROLLBACK");
                        await command.ExecuteNonQueryAsync(CancellationToken.None);
                    }
                    catch (DbException)
                    {
                        // A connection that cannot roll back is broken; the driver does not pool it again.
                    }
                }
                await Connection.DisposeAsync();
            }
            finally
            {
                release?.Invoke();
            }
        }
    }
}
