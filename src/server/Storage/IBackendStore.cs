using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Server.Storage;

/// <summary>
/// Everything the service keeps. Two implementations share one schema: SQLite (one file, the
/// embedded default) and PostgreSQL. Every query is parameterised.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    StoreKind Kind { get; }

    /// <summary>Creates the schema when it is missing.</summary>
    Task InitializeAsync(CancellationToken ct);

    Task<bool> PingAsync(CancellationToken ct);

    /// <summary>
    /// Finds or creates the player of a device and opens a session for it, in one transaction.
    /// Two first logins of one device that race create one player.
    /// </summary>
    Task<LoginOutcome> LoginDeviceAsync(
        byte[] deviceHash, string displayName, byte[] tokenHash, long now, long expiresAt,
        Wallet startWallet, string newPlayerScriptData, NewMessage? welcome, CancellationToken ct);

    Task<SessionRecord?> FindSessionAsync(byte[] tokenHash, CancellationToken ct);

    Task<PlayerSnapshot?> GetPlayerAsync(string playerId, CancellationToken ct);

    Task<bool> PlayerExistsAsync(string playerId, CancellationToken ct);

    /// <summary>
    /// Runs <paramref name="work"/> on the player, their balances, the day's counters and the
    /// answer kept under <paramref name="requestId"/> as one transaction (see
    /// <see cref="IPlayerTransaction"/>); <paramref name="work"/> may run more than once when it
    /// lost a race, so it changes nothing but through its transaction. The player's records are
    /// read only when <paramref name="readScriptData"/> asks for them.
    /// </summary>
    Task<T> RunPlayerTransactionAsync<T>(string playerId, int day, string requestId, bool readScriptData, Func<IPlayerTransaction, Task<T>> work, CancellationToken ct);

    /// <summary>
    /// Runs one <see cref="BalanceEvent"/>: the balance changes only when it stays within 0 to
    /// int.MaxValue, its ledger row and the answer kept under the request id (in the short form of
    /// <see cref="BalanceAnswer"/>) are written with it, all or nothing, and no transaction stays open
    /// while the service works. Returns the kept answer and whether it was kept before (a replay,
    /// which changed nothing).
    /// </summary>
    Task<(StoredAnswer Answer, bool Replayed)> RunBalanceEventAsync(BalanceEvent change, CancellationToken ct);

    /// <summary>
    /// One balance change outside the scripts (seeding, operators' grants): a conditional update
    /// and a ledger row in one transaction. Returns the new balance, or null when it would leave
    /// the range 0 to int.MaxValue (nothing changed).
    /// </summary>
    Task<long?> ApplyDirectChangeAsync(string playerId, string currency, long change, string reason, string requestId, long now, CancellationToken ct);

    Task<IReadOnlyList<LedgerEntry>> ReadLedgerAsync(string playerId, CancellationToken ct);

    Task<(string Body, long UpdatedAt)?> GetDocumentAsync(string name, CancellationToken ct);

    /// <summary>Stores a document; its time changes only when its body does.</summary>
    Task PutDocumentAsync(string name, string body, long now, CancellationToken ct);

    Task<FileEntry?> GetFileAsync(string shortCode, CancellationToken ct);

    Task PutFileAsync(FileEntry entry, CancellationToken ct);

    Task CreateUploadTicketAsync(byte[] ticketHash, string playerId, long expiresAt, CancellationToken ct);

    /// <summary>Takes a ticket away (it is single-use); the player it was issued to, or null when unknown or expired.</summary>
    Task<string?> ClaimUploadTicketAsync(byte[] ticketHash, long now, CancellationToken ct);

    /// <summary>
    /// Records an upload unless it would take the player's bytes since <paramref name="since"/>
    /// beyond <paramref name="byteCap"/>; the check and the record are one step, so uploads that
    /// arrive together cannot all pass on the same room. False records nothing.
    /// </summary>
    Task<bool> AddUploadWithinAsync(UploadRecord upload, long since, long byteCap, CancellationToken ct);

    Task<IReadOnlyList<UploadRecord>> ListUploadsAsync(string playerId, CancellationToken ct);

    Task RegisterPushAsync(string playerId, string deviceOs, string pushId, long now, CancellationToken ct);

    Task<IReadOnlyList<MessageRecord>> PendingMessagesAsync(string playerId, long afterSequence, CancellationToken ct);

    /// <summary>Sets the status of one of the player's messages; false when the player has no such message.</summary>
    Task<bool> UpdateMessageStatusAsync(string playerId, string messageId, string status, CancellationToken ct);

    Task AddSupportMessageAsync(SupportRecord message, CancellationToken ct);

    /// <summary>Support messages the player wrote since <paramref name="since"/>.</summary>
    Task<int> SupportMessagesSinceAsync(string playerId, long since, CancellationToken ct);

    /// <summary>Whether <paramref name="uploadId"/> is one of the player's own uploads.</summary>
    Task<bool> UploadBelongsToAsync(string playerId, string uploadId, CancellationToken ct);

    /// <summary>The newest support messages, of one player or (<paramref name="playerId"/> null) of all.</summary>
    Task<IReadOnlyList<SupportRecord>> ListSupportMessagesAsync(string? playerId, int limit, CancellationToken ct);

    /// <summary>
    /// Stores the operator's answer and writes <paramref name="notice"/> for the message's player
    /// in one transaction; null when there is no such message (nothing changed).
    /// </summary>
    Task<SupportRecord?> AnswerSupportMessageAsync(string messageId, string answer, long now, NewMessage notice, CancellationToken ct);

    /// <summary>Binds a new push token (its hash) and topic to the player; the player's older token stops addressing them.</summary>
    Task ReplacePushTokenAsync(string playerId, byte[] tokenHash, string topic, long now, CancellationToken ct);

    /// <summary>
    /// Writes a message, made per player by <paramref name="message"/>, for the holder of one token
    /// (<paramref name="tokenHash"/>) or for every player on <paramref name="topic"/>; the players written for.
    /// </summary>
    Task<IReadOnlyList<string>> SendPushAsync(byte[]? tokenHash, string? topic, Func<string, NewMessage> message, long now, CancellationToken ct);

    /// <summary>Records that the player's analytics batch <paramref name="batchId"/> arrived; false when it had already.</summary>
    Task<bool> ClaimAnalyticsBatchAsync(string playerId, string batchId, long now, CancellationToken ct);

    /// <summary>Forgets a claimed batch whose events could not be stored, so the client's next send stores them.</summary>
    Task ReleaseAnalyticsBatchAsync(string playerId, string batchId, CancellationToken ct);

    /// <summary>Uploads since <paramref name="since"/> with the addresses still open, and their bytes.</summary>
    Task<(int Count, long Bytes)> UploadsSinceAsync(string playerId, long since, long now, CancellationToken ct);

    /// <summary>Stores the batch unless it would take the player's events since <paramref name="since"/> beyond <paramref name="cap"/>; false stores nothing.</summary>
    Task<bool> AddAnalyticsWithinAsync(string playerId, IReadOnlyList<AnalyticsEvent> events, long now, long since, int cap, CancellationToken ct);

    /// <summary>Ends all but the player's <paramref name="keep"/> newest sessions; the hashes of the tokens ended.</summary>
    Task<IReadOnlyList<byte[]>> TrimSessionsAsync(string playerId, int keep, CancellationToken ct);

    /// <summary>Removes expired sessions and upload addresses, and kept answers and analytics older than the given times.</summary>
    Task<PruneCounts> PruneAsync(long now, long idempotencyBefore, long analyticsBefore, CancellationToken ct);
}
