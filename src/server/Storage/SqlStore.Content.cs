/*
 * Stores named documents and the descriptions of files, each under a text key. Reads open a plain
 * connection and return null for an unknown key; writes are single upserts inside a write scope
 * that must be committed. The two upserts differ in when they touch an existing row.
 */
namespace Vostrel.Stitch.Server.Storage;

public abstract partial class SqlStore
{
    public async Task<(string Body, long UpdatedAt)?> GetDocumentAsync(string name, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT body, updated_at FROM documents WHERE name = @n", ("n", name));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? (reader.GetString(0), ReadLong(reader, 1)) : null;
    }

    public async Task PutDocumentAsync(string name, string body, long now, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        // The last WHERE skips the update when the body is the same, so updated_at moves only on a
        // real change: storing "a" at 100 and again at 200 leaves 100, and storing "b" at 300
        // gives 300.
        await ExecuteAsync(scope,
            """
            INSERT INTO documents (name, body, updated_at) VALUES (@n, @b, @now)
            ON CONFLICT (name) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at
            WHERE documents.body <> excluded.body
            """, ct, ("n", name), ("b", body), ("now", now));
        await scope.CommitAsync(ct);
    }

    public async Task<FileEntry?> GetFileAsync(string shortCode, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT content_type, size, sha256, last_modified FROM files WHERE short_code = @s", ("s", shortCode));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct)
            ? new FileEntry(shortCode, reader.GetString(0), ReadLong(reader, 1), reader.GetString(2), ReadLong(reader, 3))
            : null;
    }

    public async Task PutFileAsync(FileEntry entry, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        // Unlike documents, an existing row is overwritten even when nothing differs, and
        // last_modified comes from the entry, not from the clock.
        await ExecuteAsync(scope,
            """
            INSERT INTO files (short_code, content_type, size, sha256, last_modified) VALUES (@s, @t, @z, @h, @m)
            ON CONFLICT (short_code) DO UPDATE SET content_type = excluded.content_type, size = excluded.size,
                sha256 = excluded.sha256, last_modified = excluded.last_modified
            """, ct, ("s", entry.ShortCode), ("t", entry.ContentType), ("z", entry.Size), ("h", entry.Sha256), ("m", entry.LastModified));
        await scope.CommitAsync(ct);
    }
}
