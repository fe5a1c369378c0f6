
/*
 * Keeps one player's upload tickets, push ids and script messages. A ticket is created under its
 * hash and later claimed once, which yields the player it belongs to. Messages are read in pages
 * by sequence and leave the pending list when their status is changed from 'new'. Each write runs
 * in its own scope and is committed before the method returns; reads use a plain connection.
 */
namespace Vostrel.Stitch.Server.Storage;

// Uploads, push registrations and script messages: what travels between the service and one
// player besides the economy (analytics: SqlStore.Footprint.cs).
public abstract partial class SqlStore
{
    public async Task CreateUploadTicketAsync(byte[] ticketHash, string playerId, long expiresAt, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        await ExecuteAsync(scope, "INSERT INTO upload_tickets (ticket_hash, player_id, expires_at) VALUES (@t, @p, @e)", ct,
            ("t", Hex(ticketHash)), ("p", playerId), ("e", expiresAt));
        await scope.CommitAsync(ct);
    }

    /// <summary>
    /// Returns the ticket's player, or null when the ticket is unknown, already claimed or expired.
    /// </summary>
    public async Task<string?> ClaimUploadTicketAsync(byte[] ticketHash, long now, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        string? playerId = null;
        // Deleting and reading in one statement makes the claim single-use: of two concurrent
        // calls only one gets the row back. The inner block closes the reader before the next
        // command runs on the same connection.
        await using (var command = Command(scope.Connection, scope.Transaction,
            "DELETE FROM upload_tickets WHERE ticket_hash = @t RETURNING player_id, expires_at", ("t", Hex(ticketHash))))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            // A ticket whose expiry equals now is already expired, as in the cleanup below:
            // expiring at 1000 and claimed at 1000 gives null, yet the row is gone.
            if (await reader.ReadAsync(ct) && ReadLong(reader, 1) > now)
            {
                playerId = reader.GetString(0);
            }
        }
        // Expired tickets go as well, so the table does not grow with addresses never used.
        await ExecuteAsync(scope, "DELETE FROM upload_tickets WHERE expires_at <= @now", ct, ("now", now));
        // The commit is also needed when the result is null, since the deletions must last.
        await scope.CommitAsync(ct);
        return playerId;
    }

    public async Task<IReadOnlyList<UploadRecord>> ListUploadsAsync(string playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT id, file_name, stored_name, size, created_at FROM uploads WHERE player_id = @p ORDER BY created_at, id", ("p", playerId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var list = new List<UploadRecord>();
        while (await reader.ReadAsync(ct))
        {
            list.Add(new UploadRecord(reader.GetString(0), playerId, reader.GetString(1), reader.GetString(2), ReadLong(reader, 3), ReadLong(reader, 4)));
        }
        return list;
    }

    public async Task RegisterPushAsync(string playerId, string deviceOs, string pushId, long now, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        await ExecuteAsync(scope,
            """
            INSERT INTO push_registrations (player_id, device_os, push_id, updated_at) VALUES (@p, @o, @i, @now)
            ON CONFLICT (player_id, device_os) DO UPDATE SET push_id = excluded.push_id, updated_at = excluded.updated_at
            """, ct, ("p", playerId), ("o", deviceOs), ("i", pushId), ("now", now));
        await scope.CommitAsync(ct);
    }

    /// <summary>
    /// Returns at most 100 messages after the given sequence, which is itself excluded. To go on,
    /// pass the last Sequence received: 250 pending messages come as 100, 100 and 50.
    /// </summary>
    public async Task<IReadOnlyList<MessageRecord>> PendingMessagesAsync(string playerId, long afterSequence, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            """
            SELECT seq, message_id, ext_code, data, status, created_at FROM messages
            WHERE player_id = @p AND status = 'new' AND seq > @after ORDER BY seq LIMIT 100
            """, ("p", playerId), ("after", afterSequence));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var list = new List<MessageRecord>();
        while (await reader.ReadAsync(ct))
        {
            list.Add(new MessageRecord(ReadLong(reader, 0), reader.GetString(1), reader.GetString(2), ReadNullableString(reader, 3), reader.GetString(4), ReadLong(reader, 5)));
        }
        return list;
    }

    /// <summary>
    /// The player id is part of the condition, so another player's message is left alone and gives
    /// false. Setting the status it already has still matches the row and gives true.
    /// </summary>
    public async Task<bool> UpdateMessageStatusAsync(string playerId, string messageId, string status, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        var n = await ExecuteAsync(scope, "UPDATE messages SET status = @s WHERE player_id = @p AND message_id = @m", ct,
            ("s", status), ("p", playerId), ("m", messageId));
        await scope.CommitAsync(ct);
        return n == 1;
    }}
