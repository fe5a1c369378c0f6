/*
 * Stores support messages with their answers, and the push token of each player. Answers and
 * pushes both reach the player as rows in the messages table, written by InsertMessageAsync in the
 * same transaction as the lookup or update that found the recipient. Reads that only count or list
 * open a plain connection, while changes go through a write scope and take effect at its commit.
 */
using System.Data.Common;

namespace Vostrel.Stitch.Server.Storage;

// Support messages and their answers, and the push tokens the service issues. Every text the
// player or the operator wrote travels as a parameter.
public abstract partial class SqlStore
{
    /// <summary>
    /// ReadSupport reads these columns by position, so their order here and the indexes there have
    /// to change together.
    /// </summary>
    private const string SupportColumns = "message_id, player_id, body, email, upload_id, segment, created_at, answer, answered_at";

    /// <summary>
    /// Leaves answer and answered_at unset; they stay null until AnswerSupportMessageAsync fills
    /// them, which is how an open message is told from an answered one.
    /// </summary>
    public async Task AddSupportMessageAsync(SupportRecord message, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        await ExecuteAsync(scope,
            """
            INSERT INTO support_messages (message_id, player_id, body, email, upload_id, segment, created_at)
            VALUES (@id, @p, @b, @e, @u, @s, @t)
            """, ct,
            ("id", message.MessageId), ("p", message.PlayerId), ("b", message.Body), ("e", message.Email),
            ("u", message.UploadId), ("s", message.Segment), ("t", message.CreatedAt));
        await scope.CommitAsync(ct);
    }

    /// <summary>
    /// Counts from since onwards, that moment included. The limit itself is for the caller to
    /// apply.
    /// </summary>
    public async Task<int> SupportMessagesSinceAsync(string playerId, long since, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT COUNT(*) FROM support_messages WHERE player_id = @p AND created_at >= @since", ("p", playerId), ("since", since));
        return Convert.ToInt32(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Matches on player and upload together, so another player's upload gives the same false as an
    /// id that does not exist.
    /// </summary>
    public async Task<bool> UploadBelongsToAsync(string playerId, string uploadId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT COUNT(*) FROM uploads WHERE player_id = @p AND id = @u", ("p", playerId), ("u", uploadId));
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Newest first by seq, at most limit rows. A null playerId lists the messages of all players.
    /// </summary>
    public async Task<IReadOnlyList<SupportRecord>> ListSupportMessagesAsync(string? playerId, int limit, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = playerId is null
            ? Command(connection, null, $"SELECT {SupportColumns} FROM support_messages ORDER BY seq DESC LIMIT @n", ("n", limit))
            : Command(connection, null, $"SELECT {SupportColumns} FROM support_messages WHERE player_id = @p ORDER BY seq DESC LIMIT @n",
                ("p", playerId), ("n", limit));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var list = new List<SupportRecord>();
        while (await reader.ReadAsync(ct))
        {
            list.Add(ReadSupport(reader));
        }
        return list;
    }

    /// <summary>
    /// The update returns the row as it is afterwards, so the result already carries the new answer
    /// and also names the player to notify. Answering a message again overwrites the earlier answer
    /// and sends another notice.
    /// </summary>
    public async Task<SupportRecord?> AnswerSupportMessageAsync(string messageId, string answer, long now, NewMessage notice, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        SupportRecord? found = null;
        await using (var command = Command(scope.Connection, scope.Transaction,
            $"UPDATE support_messages SET answer = @a, answered_at = @now WHERE message_id = @id RETURNING {SupportColumns}",
            ("a", answer), ("now", now), ("id", messageId)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            if (await reader.ReadAsync(ct))
            {
                found = ReadSupport(reader);
            }
        }
        // No message has this id: nothing was updated, so it leaves without a commit and without a
        // notice.
        if (found is null)
        {
            return null;
        }
        await InsertMessageAsync(scope, found.PlayerId, notice, now, ct);
        await scope.CommitAsync(ct);
        return found;
    }

    /// <summary>
    /// A player has one token. The conflict on player_id overwrites the old hash and topic, so the
    /// earlier token no longer finds anyone in SendPushAsync.
    /// </summary>
    public async Task ReplacePushTokenAsync(string playerId, byte[] tokenHash, string topic, long now, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        await ExecuteAsync(scope,
            """
            INSERT INTO push_tokens (token_hash, player_id, topic, created_at) VALUES (@h, @p, @t, @now)
            ON CONFLICT (player_id) DO UPDATE SET token_hash = excluded.token_hash, topic = excluded.topic, created_at = excluded.created_at
            """, ct, ("h", Hex(tokenHash)), ("p", playerId), ("t", topic), ("now", now));
        await scope.CommitAsync(ct);
    }

    /// <summary>
    /// Sends to the owner of one token, or to each player on a topic; a token hash takes precedence
    /// and the topic is then ignored. Returns the players written to, which is an empty list when
    /// nothing matches.
    /// </summary>
    public async Task<IReadOnlyList<string>> SendPushAsync(byte[]? tokenHash, string? topic, Func<string, NewMessage> message, long now, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        var players = new List<string>();
        await using (var command = tokenHash is not null
            ? Command(scope.Connection, scope.Transaction, "SELECT player_id FROM push_tokens WHERE token_hash = @h", ("h", Hex(tokenHash)))
            : Command(scope.Connection, scope.Transaction, "SELECT player_id FROM push_tokens WHERE topic = @t ORDER BY player_id", ("t", topic)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                players.Add(reader.GetString(0));
            }
        }
        // Runs after the reader is closed, as the inserts use the same connection. The message is
        // built anew for each player because every row stores its own message id. All inserts
        // share one commit, so a failure part way delivers to nobody.
        foreach (var player in players)
        {
            await InsertMessageAsync(scope, player, message(player), now, ct);
        }
        await scope.CommitAsync(ct);
        return players;
    }

    /// <summary>
    /// Positions 4, 7 and 8 (upload, answer, time of answer) may be null; the others are read as
    /// always present.
    /// </summary>
    private static SupportRecord ReadSupport(DbDataReader reader) => new(
        reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), ReadNullableString(reader, 4),
        reader.GetString(5), ReadLong(reader, 6), ReadNullableString(reader, 7), reader.IsDBNull(8) ? null : ReadLong(reader, 8));
}
