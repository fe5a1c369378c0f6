namespace Vostrel.Stitch.Server.Storage;

/// <summary>
/// One transaction on one player whose state is locked for its whole length: on PostgreSQL the
/// player's row and balance rows are held FOR UPDATE, on SQLite the transaction is BEGIN
/// IMMEDIATE. So whatever is decided from <see cref="Player"/> still holds when
/// <see cref="WriteAsync"/> runs, which writes everything at once (and on PostgreSQL commits with it).
/// </summary>
public interface IPlayerTransaction
{
    PlayerSnapshot Player { get; }

    /// <summary>The day (days since 1970-01-01 UTC) whose counters were read.</summary>
    int Day { get; }

    /// <summary>Counters of <see cref="Day"/> by kind; kinds not listed are 0.</summary>
    IReadOnlyDictionary<string, int> Counters { get; }

    /// <summary>The answer kept under the transaction's request id, when it was seen before.</summary>
    StoredAnswer? KeptAnswer { get; }

    Task<bool> LinkUsedAsync(string type, string id, CancellationToken ct);

    Task WriteAsync(PlayerChanges changes, long now, CancellationToken ct);
}
