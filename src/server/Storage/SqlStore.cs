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

    public abstract ValueTask DisposeAsync();

    public virtual async Task InitializeAsync(CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        foreach (var sql in Schema.Statements(IdentityColumn))
        {
            await ExecuteAsync(scope, sql, ct);
        }
        var version = await ScalarAsync(scope, "SELECT MAX(version) FROM schema_version", ct);
        if (version is null or DBNull)
        {
            await ExecuteAsync(scope, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", Schema.Version));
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

    /// <summary>A write transaction on its own connection; disposing without commit rolls back.</summary>
    protected sealed class WriteScope(DbConnection connection, DbTransaction transaction, Action? release) : IAsyncDisposable
    {
        public DbConnection Connection { get; } = connection;

        public DbTransaction Transaction { get; } = transaction;

        public Task CommitAsync(CancellationToken ct) => Transaction.CommitAsync(ct);

        public async ValueTask DisposeAsync()
        {
            try
            {
                await Transaction.DisposeAsync();
                await Connection.DisposeAsync();
            }
            finally
            {
                release?.Invoke();
            }
        }
    }
}
