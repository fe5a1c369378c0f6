using System.Collections.Concurrent;
using System.Data.Common;
using System.Text;

namespace Vostrel.Stitch.Server.Storage;

/// <summary>
/// Several parameterised statements of one transaction. On a server they go as one batch (one
/// round trip); in-process SQLite runs them one after the other.
/// </summary>
internal sealed class SqlBatch
{
    // A server batch names its parameters by position ($1, $2, ...): each statement's text is
    // rewritten once, and the driver then sends it as it is instead of parsing it on every batch.
    private static readonly ConcurrentDictionary<string, (string Sql, string[] Names)> Positional = new(StringComparer.Ordinal);

    private readonly List<(string Sql, (string Name, object? Value)[] Args)> _statements = [];

    public int Statements => _statements.Count;

    public void Add(string sql, params (string Name, object? Value)[] args) => _statements.Add((sql, args));

    public void Prepend(string sql) => _statements.Insert(0, (sql, []));

    /// <summary>Runs the statements; returns the rows they touched.</summary>
    public async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, CancellationToken ct)
    {
        if (connection.CanCreateBatch)
        {
            await using var batch = connection.CreateBatch();
            batch.Transaction = transaction;
            foreach (var (sql, args) in _statements)
            {
                var (text, names) = Positional.GetOrAdd(sql, ToPositional);
                var command = batch.CreateBatchCommand();
                command.CommandText = text;
                foreach (var name in names)
                {
                    var p = command.CreateParameter();
                    p.Value = ValueOf(args, name) ?? DBNull.Value;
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

    private static object? ValueOf((string Name, object? Value)[] args, string name)
    {
        foreach (var (n, value) in args)
        {
            if (n == name)
            {
                return value;
            }
        }
        throw new ArgumentException($"the statement uses @{name}, which it was not given", nameof(args));
    }

    /// <summary>"... @a ... @b ... @a" becomes "... $1 ... $2 ... $1" with the names in order; the statements hold no '@' in literals.</summary>
    internal static (string Sql, string[] Names) ToPositional(string sql)
    {
        var names = new List<string>();
        var text = new StringBuilder(sql.Length);
        for (var i = 0; i < sql.Length; i++)
        {
            if (sql[i] != '@' || i + 1 >= sql.Length || !char.IsAsciiLetter(sql[i + 1]))
            {
                text.Append(sql[i]);
                continue;
            }
            var end = i + 1;
            while (end < sql.Length && (char.IsAsciiLetterOrDigit(sql[end]) || sql[end] == '_'))
            {
                end++;
            }
            var name = sql[(i + 1)..end];
            var index = names.IndexOf(name);
            if (index < 0)
            {
                names.Add(name);
                index = names.Count - 1;
            }
            text.Append('$').Append(index + 1);
            i = end - 1;
        }
        return (text.ToString(), [.. names]);
    }
}
