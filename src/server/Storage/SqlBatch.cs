using System.Data.Common;

namespace Vostrel.Stitch.Server.Storage;

/// <summary>
/// Several parameterised statements of one transaction. On a server they go as one batch (one
/// round trip); in-process SQLite runs them one after the other.
/// </summary>
internal sealed class SqlBatch
{
    private readonly List<(string Sql, (string Name, object? Value)[] Args)> _statements = [];

    public int Statements => _statements.Count;

    public void Add(string sql, params (string Name, object? Value)[] args) => _statements.Add((sql, args));

    /// <summary>Runs the statements; returns the rows they touched.</summary>
    public async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, CancellationToken ct)
    {
        if (connection.CanCreateBatch)
        {
            await using var batch = connection.CreateBatch();
            batch.Transaction = transaction;
            foreach (var (sql, args) in _statements)
            {
                var command = batch.CreateBatchCommand();
                command.CommandText = sql;
                foreach (var (name, value) in args)
                {
                    var p = command.CreateParameter();
                    p.ParameterName = name;
                    p.Value = value ?? DBNull.Value;
                    command.Parameters.Add(p);
                }
                batch.BatchCommands.Add(command);
            }
            return await batch.ExecuteNonQueryAsync(ct);
        }
        var rows = 0;
        foreach (var (sql, args) in _statements)
        {
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Transaction = transaction;
            foreach (var (name, value) in args)
            {
                var p = command.CreateParameter();
                p.ParameterName = name;
                p.Value = value ?? DBNull.Value;
                command.Parameters.Add(p);
            }
            rows += await command.ExecuteNonQueryAsync(ct);
        }
        return rows;
    }
}
