/*
 * Builds the statements that create the tables and indexes of the store. Statements yields them in
 * a runnable order: players before the tables that reference it, and each table before its
 * indexes. Each one says IF NOT EXISTS, so running the list again is harmless but never alters an
 * existing table; a changed column needs a migration as well as an edit here. Ledger and
 * Idempotency take a table name, so the same shape can be created under another name and filled
 * using the matching column list.
 */
namespace Vostrel.Stitch.Server.Storage;

/// <summary>
/// The one schema of both stores. Times are Unix milliseconds; hashes are lower-case hex of
/// SHA-256. Only the identity column is written per dialect.
/// </summary>
internal static class Schema
{
    /// <summary>
    /// Statements creates schema_version but puts no row in it, so storing and comparing this
    /// number is left to the caller.
    /// </summary>
    public const int Version = 4;

    /// <summary>
    /// Serves reads of one player's entries in id order. It names the table ledger outright, so a
    /// table built by Ledger under another name does not get it.
    /// </summary>
    public const string LedgerIndex = "CREATE INDEX IF NOT EXISTS ledger_player ON ledger (player_id, id)";

    /// <summary>The columns of the ledger, in the order a rebuild copies them.</summary>
    public const string LedgerColumns = "id, player_id, currency, change, balance_after, reason, event_key, request_id, created_at";

    /// <summary>
    /// Matches the columns of Idempotency; a copy must use the same list on both the insert and the
    /// select side, or values land in the wrong columns.
    /// </summary>
    public const string IdempotencyColumns = "player_id, request_id, event_key, request_hash, answer, created_at";

    // The ledger and the kept answers are written most of all. They name their player without a
    // foreign key: every write to them is made while the player's balance row is locked or
    // changed in the same statement, which already proves the player is there.
    public static string Ledger(string table, string identityColumn) => $"""
        CREATE TABLE IF NOT EXISTS {table} (
            id {identityColumn},
            player_id TEXT NOT NULL,
            currency TEXT NOT NULL,
            change BIGINT NOT NULL,
            balance_after BIGINT NOT NULL,
            reason TEXT NOT NULL,
            event_key TEXT NOT NULL,
            request_id TEXT NOT NULL,
            created_at BIGINT NOT NULL
        )
        """;

    /// <summary>
    /// The key allows one answer per player and request id. InsertKeptAnswer has no ON CONFLICT
    /// clause, so a second insert for the same pair fails instead of replacing the first answer.
    /// </summary>
    public static string Idempotency(string table) => $"""
        CREATE TABLE IF NOT EXISTS {table} (
            player_id TEXT NOT NULL,
            request_id TEXT NOT NULL,
            event_key TEXT NOT NULL,
            request_hash TEXT NOT NULL,
            answer TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, request_id)
        )
        """;

    /// <summary>
    /// The list is produced lazily, one statement per item, and must be run in the order given. The
    /// identityColumn text is spliced in as the type and constraints of each generated number, so
    /// it has to be valid DDL for the database in use.
    /// </summary>
    public static IEnumerable<string> Statements(string identityColumn)
    {
        yield return """
            CREATE TABLE IF NOT EXISTS schema_version (
                version INTEGER NOT NULL
            )
            """;
        // UNIQUE on device_hash ties a device to one player: a second insert with the same hash
        // fails. script_data has no default, so a new player needs a value from the start.
        yield return """
            CREATE TABLE IF NOT EXISTS players (
                id TEXT PRIMARY KEY,
                device_hash TEXT NOT NULL UNIQUE,
                display_name TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                script_data TEXT NOT NULL
            )
            """;
        // The CHECK repeats the range of ConditionalBalanceUpdate; its upper end is int.MaxValue,
        // which is why ReadWalletRowsAsync can cast to int without loss. The versions of a
        // player's rows are summed into the wallet version, so rows at 3 and 5 give 8; deleting a
        // row or resetting its version would make that sum go backwards.
        yield return """
            CREATE TABLE IF NOT EXISTS balances (
                player_id TEXT NOT NULL REFERENCES players(id),
                currency TEXT NOT NULL,
                balance BIGINT NOT NULL CHECK (balance >= 0 AND balance <= 2147483647),
                version BIGINT NOT NULL DEFAULT 0,
                PRIMARY KEY (player_id, currency)
            )
            """;
        // Keyed by the token's hash alone, so a player may hold several sessions at once.
        yield return """
            CREATE TABLE IF NOT EXISTS sessions (
                token_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL
            )
            """;
        yield return Ledger("ledger", identityColumn);
        yield return LedgerIndex;
        yield return Idempotency("idempotency");
        // The day is part of the key, so a new day starts from no row, which reads as 0, and
        // nothing has to be reset.
        yield return """
            CREATE TABLE IF NOT EXISTS daily_counters (
                player_id TEXT NOT NULL REFERENCES players(id),
                day INTEGER NOT NULL,
                kind TEXT NOT NULL,
                count INTEGER NOT NULL,
                PRIMARY KEY (player_id, day, kind)
            )
            """;
        // One value per player and type; a new value has to update the row, since a second insert
        // breaks the key.
        yield return """
            CREATE TABLE IF NOT EXISTS segments (
                player_id TEXT NOT NULL REFERENCES players(id),
                segment_type TEXT NOT NULL,
                segment_value TEXT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, segment_type)
            )
            """;
        // The key refuses only the same id of the same type twice for one player. A limit per type
        // is not kept by this table.
        yield return """
            CREATE TABLE IF NOT EXISTS links_used (
                player_id TEXT NOT NULL REFERENCES players(id),
                link_type TEXT NOT NULL,
                link_id TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, link_type, link_id)
            )
            """;
        yield return """
            CREATE TABLE IF NOT EXISTS documents (
                name TEXT PRIMARY KEY,
                body TEXT NOT NULL,
                updated_at BIGINT NOT NULL
            )
            """;
        // Describes a file without holding its bytes; there is no column for the content.
        yield return """
            CREATE TABLE IF NOT EXISTS files (
                short_code TEXT PRIMARY KEY,
                content_type TEXT NOT NULL,
                size BIGINT NOT NULL,
                sha256 TEXT NOT NULL,
                last_modified BIGINT NOT NULL
            )
            """;
        // A row lives until it is claimed or found expired; ClaimUploadTicketAsync deletes it in
        // both cases.
        yield return """
            CREATE TABLE IF NOT EXISTS upload_tickets (
                ticket_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                expires_at BIGINT NOT NULL
            )
            """;
        yield return """
            CREATE TABLE IF NOT EXISTS uploads (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                file_name TEXT NOT NULL,
                stored_name TEXT NOT NULL,
                size BIGINT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """;
        // The key includes device_os, so a player keeps one push id per system and a newer one
        // takes its place.
        yield return """
            CREATE TABLE IF NOT EXISTS push_registrations (
                player_id TEXT NOT NULL REFERENCES players(id),
                device_os TEXT NOT NULL,
                push_id TEXT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, device_os)
            )
            """;
        // seq orders the messages and is the cursor of PendingMessagesAsync, while message_id is
        // unique across all players.
        yield return $"""
            CREATE TABLE IF NOT EXISTS messages (
                seq {identityColumn},
                message_id TEXT NOT NULL UNIQUE,
                player_id TEXT NOT NULL REFERENCES players(id),
                ext_code TEXT NOT NULL,
                data TEXT,
                status TEXT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """;
        // The two columns compared for equality come first and seq last, so PendingMessagesAsync
        // can read its rows already in order.
        yield return "CREATE INDEX IF NOT EXISTS messages_player ON messages (player_id, status, seq)";
        yield return $"""
            CREATE TABLE IF NOT EXISTS analytics (
                id {identityColumn},
                player_id TEXT NOT NULL REFERENCES players(id),
                name TEXT NOT NULL,
                parameters TEXT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """;
        // The key lets ClaimAnalyticsBatchAsync tell a first delivery from a repeat by whether its
        // insert added a row.
        yield return """
            CREATE TABLE IF NOT EXISTS analytics_batches (
                player_id TEXT NOT NULL REFERENCES players(id),
                batch_id TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, batch_id)
            )
            """;
        // answer and answered_at may be null, which leaves room for a message without an answer.
        // upload_id is optional too and has no foreign key, so the database does not check that
        // the upload exists.
        yield return $"""
            CREATE TABLE IF NOT EXISTS support_messages (
                seq {identityColumn},
                message_id TEXT NOT NULL UNIQUE,
                player_id TEXT NOT NULL REFERENCES players(id),
                body TEXT NOT NULL,
                email TEXT NOT NULL,
                upload_id TEXT,
                segment TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                answer TEXT,
                answered_at BIGINT
            )
            """;
        yield return "CREATE INDEX IF NOT EXISTS support_messages_player ON support_messages (player_id, seq)";
        // UNIQUE on player_id allows one token per player, so a new token must replace the old
        // row. Several tokens may share a topic, hence the plain index on it below.
        yield return """
            CREATE TABLE IF NOT EXISTS push_tokens (
                token_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL UNIQUE REFERENCES players(id),
                topic TEXT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """;
        yield return "CREATE INDEX IF NOT EXISTS push_tokens_topic ON push_tokens (topic)";
        yield return "CREATE INDEX IF NOT EXISTS analytics_player ON analytics (player_id, created_at)";
        // The index above leads with player_id and so does not help a search by age across all
        // players; this one does.
        yield return "CREATE INDEX IF NOT EXISTS analytics_age ON analytics (created_at)";
        yield return "CREATE INDEX IF NOT EXISTS analytics_batches_age ON analytics_batches (created_at)";
        yield return "CREATE INDEX IF NOT EXISTS sessions_player ON sessions (player_id, created_at)";
        yield return "CREATE INDEX IF NOT EXISTS sessions_expiry ON sessions (expires_at)";
        yield return "CREATE INDEX IF NOT EXISTS idempotency_age ON idempotency (created_at)";
        yield return "CREATE INDEX IF NOT EXISTS uploads_player ON uploads (player_id, created_at)";
        yield return "CREATE INDEX IF NOT EXISTS upload_tickets_player ON upload_tickets (player_id, expires_at)";
    }
}
