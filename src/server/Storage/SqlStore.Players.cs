/*
 * Creates and finds players by device, looks up sessions, and changes a player's balances, script
 * data and counters so that concurrent writers cannot mix their results. A scripted change goes
 * through RunPlayerTransactionAsync: one run reads the state, hands it to the caller's work as a
 * PlayerTransaction, and WriteAsync sends the changes as a single batch. Runs without locks check
 * at the write that the values read still stand, and a lost race is run again.
 * ApplyDirectChangeAsync changes one balance without a script. Balance changes are written with
 * their ledger row in the same transaction, so the ledger explains the wallet.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Server.Storage;

public abstract partial class SqlStore
{
    /// <summary>
    /// Finds or creates the player of a device and opens a session, all in one transaction. The
    /// insert does nothing when the device hash exists, so two first logins of one device end with
    /// one player. The display name passed in is used only for a new player; an existing one keeps
    /// its stored name, which is what the outcome returns.
    /// </summary>
    public async Task<LoginOutcome> LoginDeviceAsync(
        byte[] deviceHash, string displayName, byte[] tokenHash, long now, long expiresAt,
        Wallet startWallet, string newPlayerScriptData, NewMessage? welcome, CancellationToken ct)
    {
        var device = Hex(deviceHash);
        await using var scope = await BeginWriteAsync(ct);
        // Only a proposal: if the device already has a player, this id is dropped and the stored
        // one is read back below.
        var candidateId = Guid.NewGuid().ToString("N");
        var inserted = await ExecuteAsync(scope,
            """
            INSERT INTO players (id, device_hash, display_name, created_at, script_data)
            VALUES (@id, @device, @name, @now, @data)
            ON CONFLICT (device_hash) DO NOTHING
            """, ct,
            ("id", candidateId), ("device", device), ("name", displayName), ("now", now), ("data", newPlayerScriptData));

        // Read back by device hash, not taken from the candidate, so the same path serves a player
        // just inserted and one that existed before.
        string playerId, storedName;
        await using (var command = Command(scope.Connection, scope.Transaction,
            "SELECT id, display_name FROM players WHERE device_hash = @device", ("device", device)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct))
            {
                throw new StoreConflictException("the device's player vanished during login");
            }
            playerId = reader.GetString(0);
            storedName = reader.GetString(1);
        }

        // The insert reports 1 row when it created the player and 0 when the conflict clause
        // skipped it. Only the login that created the row may grant the start wallet and the
        // welcome message.
        var newPlayer = inserted == 1;
        if (newPlayer)
        {
            // Each currency gets a row, even at zero: later writes are plain updates that create
            // no row, and WriteAsync counts a missing one as a conflict.
            foreach (var currency in Wallet.Keys)
            {
                var amount = startWallet.Get(currency);
                await ExecuteAsync(scope, "INSERT INTO balances (player_id, currency, balance) VALUES (@p, @c, @b)", ct,
                    ("p", playerId), ("c", currency), ("b", (long)amount));
                // A zero start leaves no ledger row, since it changes nothing. A start of 500 is
                // logged as change 500, balance after 500, so the ledger adds up from the first
                // entry.
                if (amount != 0)
                {
                    await InsertLedgerAsync(scope, new LedgerEntry(playerId, currency, amount, amount, "start", "login", "", now), ct);
                }
            }
            if (welcome is not null)
            {
                await InsertMessageAsync(scope, playerId, welcome, now, ct);
            }
        }
        // New and returning players alike get a further session row; older sessions are left alone
        // here. Only the token's hash is stored, in the hex form FindSessionAsync searches for.
        await ExecuteAsync(scope,
            "INSERT INTO sessions (token_hash, player_id, created_at, expires_at) VALUES (@t, @p, @now, @exp)", ct,
            ("t", Hex(tokenHash)), ("p", playerId), ("now", now), ("exp", expiresAt));
        await scope.CommitAsync(ct);
        return new LoginOutcome(playerId, storedName, newPlayer);
    }

    /// <summary>
    /// Looks the session up by the hex of the token's hash; null means no such row. The expiry is
    /// returned and not tested, so the caller has to compare it with the current time.
    /// </summary>
    public async Task<SessionRecord?> FindSessionAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            "SELECT player_id, token_hash, expires_at FROM sessions WHERE token_hash = @t", ("t", Hex(tokenHash)));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }
        return new SessionRecord(reader.GetString(0), Convert.FromHexString(reader.GetString(1)), ReadLong(reader, 2));
    }

    /// <summary>
    /// Reads outside any transaction, for callers that only look. A change that depends on what was
    /// read belongs in RunPlayerTransactionAsync, where the write is protected against other
    /// writers. Null when the player does not exist.
    /// </summary>
    public async Task<PlayerSnapshot?> GetPlayerAsync(string playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await LoadPlayerAsync(connection, null, playerId, "", ct);
    }

    /// <summary>
    /// Runs work against a fresh snapshot and returns its result. Work can run more than once: with
    /// OptimisticAttempts at 3 it may run three times without locks and a fourth time with them.
    /// Its effects therefore have to go through the transaction it is given, because anything done
    /// elsewhere would be repeated.
    /// </summary>
    public async Task<T> RunPlayerTransactionAsync<T>(string playerId, int day, string requestId, bool readScriptData, Func<IPlayerTransaction, Task<T>> work, CancellationToken ct)
    {
        // Where reads are round trips, read without locks, decide, and write in one batch that
        // fails whole when anything it was decided from changed meanwhile; then try again, and
        // after a few such races take the locks.
        for (var attempt = 0; OptimisticAttempts > 0 && attempt < OptimisticAttempts; attempt++)
        {
            // Each attempt has its own scope and reads everything again, so nothing from a lost
            // race carries over. Only conflicts are swallowed; other exceptions leave the loop at
            // once.
            try
            {
                return await RunPlayerTransactionOnceAsync(playerId, day, requestId, readScriptData, locked: false, work, ct);
            }
            catch (Exception e) when (e is StoreConflictException || (e is DbException db && IsWriteConflict(db)))
            {
            }
        }
        // This run stands outside the try, so a conflict here reaches the caller instead of
        // starting another round.
        return await RunPlayerTransactionOnceAsync(playerId, day, requestId, readScriptData, locked: true, work, ct);
    }

    /// <summary>How often a player transaction is tried without locks before it takes them; 0 always locks.</summary>
    protected virtual int OptimisticAttempts => 0;

    /// <summary>Whether a failed write is a race lost to another writer (what it was decided from changed), worth trying again.</summary>
    protected virtual bool IsWriteConflict(DbException e) => false;

    /// <summary>A hash of the stored script data, compared by a write without locks; null when unlocked writes are not used.</summary>
    protected virtual string? ScriptDataHashSql => null;

    /// <summary>
    /// One full cycle: open a scope, read the state in one command, run work, commit. The locked
    /// flag decides whether the rows are held from the read on or compared at the write. An
    /// exception on the way skips the commit.
    /// </summary>
    private async Task<T> RunPlayerTransactionOnceAsync<T>(string playerId, int day, string requestId, bool readScriptData, bool locked, Func<IPlayerTransaction, Task<T>> work, CancellationToken ct)
    {
        await using var scope = await BeginPlayerWriteAsync(ct);
        // One round trip reads everything a script may decide on: the player, the balances
        // (locked: a direct change waits too), today's counters and a kept answer.
        PlayerSnapshot? player = null;
        // Holds only the kinds that have a row for this day. A kind that is absent counts as 0
        // when WriteAsync looks up the old value.
        var counters = new Dictionary<string, int>(StringComparer.Ordinal);
        StoredAnswer? answer = null;
        // Filled only in a run without locks that also reads the script data and has a hash
        // expression. Otherwise it stays null, and WriteAsync then refuses an unlocked change of
        // the script data.
        string? dataHash = null;
        var lockSuffix = locked ? LockSuffix : "";
        var hashColumn = !locked && readScriptData ? ScriptDataHashSql ?? "NULL" : "NULL";
        await using (var command = Command(scope.Connection, scope.Transaction,
            (locked ? scope.TakeBegin() : "") + $"""
            SELECT display_name, created_at, {(readScriptData ? "script_data" : "NULL")}, {hashColumn} FROM players WHERE id = @p{lockSuffix};
            SELECT currency, balance, version FROM balances WHERE player_id = @p ORDER BY currency{lockSuffix};
            SELECT kind, count FROM daily_counters WHERE player_id = @p AND day = @d;
            SELECT event_key, request_hash, answer FROM idempotency WHERE player_id = @p AND request_id = @r
            """, ("p", playerId), ("d", day), ("r", requestId)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            (string Name, long Created, string? Data)? row = null;
            // The result sets arrive in the order of the four SELECTs, so each NextResultAsync
            // must keep step with the query text. Adding or moving a SELECT means changing the
            // reads below as well.
            if (await reader.ReadAsync(ct))
            {
                row = (reader.GetString(0), ReadLong(reader, 1), ReadNullableString(reader, 2));
                dataHash = ReadNullableString(reader, 3);
            }
            await reader.NextResultAsync(ct);
            var (wallet, version, _) = await ReadWalletRowsAsync(reader, ct);
            // The pattern matches only when a player row was read. Without one, the remaining
            // results are still walked and player stays null for the check further down.
            if (row is var (name, created, data))
            {
                player = new PlayerSnapshot
                {
                    PlayerId = playerId,
                    DisplayName = name,
                    CreatedAt = created,
                    ScriptDataJson = data,
                    Wallet = wallet,
                    WalletVersion = version,
                };
            }
            await reader.NextResultAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                counters[reader.GetString(0)] = (int)ReadLong(reader, 1);
            }
            await reader.NextResultAsync(ct);
            if (await reader.ReadAsync(ct))
            {
                // The answer kept for this request id, if there is one. It is only passed on: work
                // has to look at KeptAnswer and decide not to apply the request a second time.
                answer = new StoredAnswer(reader.GetString(0), reader.GetString(1), reader.GetString(2));
            }
        }
        if (player is null)
        {
            throw new PlayerNotFoundException(playerId);
        }
        // A null UnlockedRead tells the transaction that the rows are locked and plain writes will
        // do.
        var result = await work(new PlayerTransaction(scope, player, day, counters, answer, locked ? null : new UnlockedRead(dataHash, ScriptDataHashSql)));
        await scope.CommitAsync(ct);
        return result;
    }

    /// <summary>
    /// Applies one change to one balance and logs it, returning the balance afterwards. Null means
    /// the conditional update matched no row, in which case nothing is logged.
    /// </summary>
    public async Task<long?> ApplyDirectChangeAsync(string playerId, string currency, long change, string reason, string requestId, long now, CancellationToken ct)
    {
        await using var scope = await BeginWriteAsync(ct);
        // The update locks the balance row. A script that holds its player's balance rows makes
        // this change wait for its commit; one that read without locks finds the balance changed
        // at its write and runs again, so the two never interleave.
        var balance = await ScalarAsync(scope, ConditionalBalanceUpdate + " RETURNING balance", ct, ("d", change), ("p", playerId), ("c", currency));
        if (balance is null or DBNull)
        {
            return null;
        }
        // The ledger takes the balance the update itself returned, not one computed from an
        // earlier read. For a change of 50 that returns 150, the row says change 50, balance after
        // 150.
        var after = ReadLong(balance);
        await InsertLedgerAsync(scope, new LedgerEntry(playerId, currency, change, after, reason, "", requestId, now), ct);
        await scope.CommitAsync(ct);
        return after;
    }

    /// <summary>
    /// Ordered by row id and not by time, because one login writes several entries with the same
    /// created_at. The list is empty for a player without entries.
    /// </summary>
    public async Task<IReadOnlyList<LedgerEntry>> ReadLedgerAsync(string playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null,
            """
            SELECT currency, change, balance_after, reason, event_key, request_id, created_at
            FROM ledger WHERE player_id = @p ORDER BY id
            """, ("p", playerId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<LedgerEntry>();
        while (await reader.ReadAsync(ct))
        {
            rows.Add(new LedgerEntry(playerId, reader.GetString(0), ReadLong(reader, 1), ReadLong(reader, 2),
                reader.GetString(3), reader.GetString(4), reader.GetString(5), ReadLong(reader, 6)));
        }
        return rows;
    }

    /// <summary>
    /// Reads the player row, then the wallet. The first reader is disposed before the second
    /// command runs, so that the connection never has two open at once. Null when there is no
    /// player row, and the wallet is then not queried.
    /// </summary>
    private static async Task<PlayerSnapshot?> LoadPlayerAsync(DbConnection connection, DbTransaction? transaction, string playerId, string lockSuffix, CancellationToken ct)
    {
        string name, data;
        long created;
        await using (var command = Command(connection, transaction,
            "SELECT display_name, created_at, script_data FROM players WHERE id = @p" + lockSuffix, ("p", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct))
            {
                return null;
            }
            name = reader.GetString(0);
            created = ReadLong(reader, 1);
            data = reader.GetString(2);
        }
        Wallet wallet;
        long version;
        await using (var command = Command(connection, transaction, WalletQuery, ("p", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            (wallet, version, _) = await ReadWalletRowsAsync(reader, ct);
        }
        return new PlayerSnapshot { PlayerId = playerId, DisplayName = name, CreatedAt = created, Wallet = wallet, WalletVersion = version, ScriptDataJson = data };
    }

    /// <summary>
    /// WriteAsync repeats this statement in its batch, so a change to the ledger's columns has to
    /// be made in both places.
    /// </summary>
    protected static Task<int> InsertLedgerAsync(WriteScope scope, LedgerEntry e, CancellationToken ct) =>
        ExecuteAsync(scope,
            """
            INSERT INTO ledger (player_id, currency, change, balance_after, reason, event_key, request_id, created_at)
            VALUES (@p, @c, @change, @after, @reason, @key, @req, @at)
            """, ct,
            ("p", e.PlayerId), ("c", e.Currency), ("change", e.Change), ("after", e.BalanceAfter),
            ("reason", e.Reason), ("key", e.EventKey), ("req", e.RequestId), ("at", e.CreatedAt));

    /// <summary>
    /// Login, support answers and pushes put messages in the player's inbox through this insert,
    /// with status 'new'. The batch in WriteAsync has the same statement and must be kept in step.
    /// </summary>
    private static Task<int> InsertMessageAsync(WriteScope scope, string playerId, NewMessage m, long now, CancellationToken ct) =>
        ExecuteAsync(scope,
            """
            INSERT INTO messages (message_id, player_id, ext_code, data, status, created_at)
            VALUES (@id, @p, @ext, @data, 'new', @now)
            """, ct,
            ("id", m.MessageId), ("p", playerId), ("ext", m.ExtCode), ("data", m.DataJson), ("now", now));

    /// <summary>Compares two hashes in time independent of where they differ.</summary>
    public static bool SameHash(byte[] a, byte[] b) => CryptographicOperations.FixedTimeEquals(a, b);

    /// <summary>How a player read without locks is checked at the write: the script data's hash as read, and the expression that hashes it.</summary>
    private sealed record UnlockedRead(string? DataHash, string? HashSql);

    /// <summary>
    /// <paramref name="unlocked"/> set: the player was read without locks, and the writes check
    /// that the script data and counters are still the ones read (balances always are checked).
    /// </summary>
    private sealed class PlayerTransaction(WriteScope scope, PlayerSnapshot player, int day, Dictionary<string, int> counters, StoredAnswer? answer, UnlockedRead? unlocked)
        : IPlayerTransaction
    {
        public PlayerSnapshot Player { get; } = player;

        public int Day { get; } = day;

        /// <summary>
        /// The counters as read at the start. WriteAsync also uses them as the expected old values,
        /// so they must still be as read when it runs.
        /// </summary>
        public IReadOnlyDictionary<string, int> Counters { get; } = counters;

        public StoredAnswer? KeptAnswer { get; } = answer;

        /// <summary>
        /// A query of its own, as links are not part of the first read. If another transaction
        /// marks the same link after this answer, the plain insert in WriteAsync fails on the
        /// table's unique key, so a link cannot be marked twice.
        /// </summary>
        public async Task<bool> LinkUsedAsync(string type, string id, CancellationToken ct) =>
            await ScalarAsync(scope, "SELECT 1 FROM links_used WHERE player_id = @p AND link_type = @t AND link_id = @i", ct,
                ("p", Player.PlayerId), ("t", type), ("i", id)) is not (null or DBNull);

        /// <summary>
        /// Turns the changes into one batch, so that balances, ledger, script data, counters and
        /// the kept answer stand or fall together. The checks compare with the values read at the
        /// start, and with CommitsInBatch the batch also ends the transaction, so all changes of a
        /// run belong in a single call.
        /// </summary>
        public async Task WriteAsync(PlayerChanges changes, long now, CancellationToken ct)
        {
            var p = Player.PlayerId;
            var batch = new SqlBatch();
            // Say 100 was read and 70 is to be written. If the row still holds 100, it becomes 70
            // and its version rises by one; if another writer has made it 120, it becomes -1 and
            // the batch fails.
            foreach (var (currency, from, to) in changes.Balances)
            {
                // A balance that is not the one read becomes -1, which the table's check refuses: the
                // whole transaction then fails instead of writing a ledger row that does not add up.
                batch.Add("UPDATE balances SET balance = CASE WHEN balance = @from THEN @to ELSE -1 END, version = version + 1 WHERE player_id = @p AND currency = @c",
                    ("to", to), ("p", p), ("c", currency), ("from", from));
            }
            foreach (var e in changes.Ledger)
            {
                batch.Add(
                    """
                    INSERT INTO ledger (player_id, currency, change, balance_after, reason, event_key, request_id, created_at)
                    VALUES (@p, @c, @change, @after, @reason, @key, @req, @at)
                    """,
                    ("p", e.PlayerId), ("c", e.Currency), ("change", e.Change), ("after", e.BalanceAfter),
                    ("reason", e.Reason), ("key", e.EventKey), ("req", e.RequestId), ("at", e.CreatedAt));
            }
            // Written without locks, a value that is not the one read becomes NULL, which the
            // column refuses: the whole batch then fails and the event is tried again.
            if (changes.ScriptDataJson is { } data)
            {
                // With locks, the player's row has been held since it was read, so the script data
                // cannot have changed and needs no comparison.
                if (unlocked is null)
                {
                    batch.Add("UPDATE players SET script_data = @d WHERE id = @p", ("d", data), ("p", p));
                }
                else
                {
                    // A missing hash means that the run did not read the script data or that the
                    // store has no hash expression. That is a mistake in the calling code and not
                    // a race, so the exception is of a type the retry loop does not catch.
                    var (hash, hashSql) = (unlocked.DataHash ?? throw new InvalidOperationException("script data changed that was not read"), unlocked.HashSql);
                    batch.Add($"UPDATE players SET script_data = CASE WHEN {hashSql} = @h THEN @d END WHERE id = @p", ("d", data), ("p", p), ("h", hash));
                }
            }
            foreach (var (kind, count) in changes.Counters)
            {
                // The count is the new total, not an increment. Without locks it replaces only the
                // total that was read: with 2 read and 3 to write, a stored 3 from another run no
                // longer equals 2, and the write is refused. A kind not read has 0 as its old
                // value, so a row that appeared meanwhile with count 1 is refused too.
                batch.Add(unlocked is null
                    ? """
                      INSERT INTO daily_counters (player_id, day, kind, count) VALUES (@p, @d, @k, @n)
                      ON CONFLICT (player_id, day, kind) DO UPDATE SET count = excluded.count
                      """
                    : """
                      INSERT INTO daily_counters (player_id, day, kind, count) VALUES (@p, @d, @k, @n)
                      ON CONFLICT (player_id, day, kind) DO UPDATE SET count = CASE WHEN daily_counters.count = @old THEN excluded.count END
                      """, ("p", p), ("d", Day), ("k", kind), ("n", count), ("old", Counters.GetValueOrDefault(kind)));
            }
            // The pattern is false for null, so no segment means no statement. A player has one
            // value per segment type, and a later one overwrites it.
            if (changes.Segment is var (segmentType, segmentValue))
            {
                batch.Add(
                    """
                    INSERT INTO segments (player_id, segment_type, segment_value, updated_at) VALUES (@p, @t, @v, @now)
                    ON CONFLICT (player_id, segment_type) DO UPDATE SET segment_value = excluded.segment_value, updated_at = excluded.updated_at
                    """, ("p", p), ("t", segmentType), ("v", segmentValue), ("now", now));
            }
            if (changes.LinkUsed is var (linkType, linkId))
            {
                // Deliberately without a conflict clause: a link already marked must fail the
                // batch, so that its reward is not written again.
                batch.Add("INSERT INTO links_used (player_id, link_type, link_id, created_at) VALUES (@p, @t, @i, @now)",
                    ("p", p), ("t", linkType), ("i", linkId), ("now", now));
            }
            foreach (var m in changes.Messages)
            {
                batch.Add(
                    """
                    INSERT INTO messages (message_id, player_id, ext_code, data, status, created_at)
                    VALUES (@id, @p, @ext, @data, 'new', @now)
                    """, ("id", m.MessageId), ("p", p), ("ext", m.ExtCode), ("data", m.DataJson), ("now", now));
            }
            if (changes.Answer is var (requestId, kept))
            {
                // Kept in the same batch as the effects, so a repeated request finds either both
                // or neither.
                batch.Add(InsertKeptAnswer, ("p", p), ("r", requestId), ("k", kept.EventKey), ("h", kept.RequestHash), ("a", kept.AnswerJson), ("now", now));
            }
            // Leaves before TakeBegin is called, so a decision that changes nothing sends no BEGIN
            // or batch.
            if (batch.Statements == 0)
            {
                return;
            }
            // Counted before BEGIN and COMMIT join the batch, as those touch no rows. Two
            // balances, two ledger rows and a counter make 5 statements and must report 5 rows; a
            // balance row that does not exist would give 4.
            var statements = batch.Statements;
            if (scope.TakeBegin().Length > 0)
            {
                // Read without locks: the transaction is only this batch.
                batch.Prepend("BEGIN");
            }
            // Sending COMMIT with the batch saves a round trip. MarkCommitted below then tells the
            // scope that its transaction has ended, and is reached only if the batch did not
            // throw.
            if (scope.CommitsInBatch)
            {
                batch.Add("COMMIT");
            }
            var rows = await batch.ExecuteAsync(scope.Connection, scope.Transaction, ct);
            if (scope.CommitsInBatch)
            {
                scope.MarkCommitted();
            }
            // Every statement touches exactly one row.
            if (rows != statements)
            {
                throw new StoreConflictException($"{rows} of {statements} rows written");
            }
        }
    }
}
