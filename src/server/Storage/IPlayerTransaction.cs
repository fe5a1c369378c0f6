namespace Vostrel.Stitch.Server.Storage;

/// <summary>
/// One event's transaction on one player. Whatever is decided from <see cref="Player"/>,
/// <see cref="Counters"/> and <see cref="KeptAnswer"/> still holds when <see cref="WriteAsync"/>
/// commits, which writes everything at once: on SQLite the transaction is BEGIN IMMEDIATE from
/// the read on; on PostgreSQL the read takes no locks and the write fails whole when any of it
/// changed meanwhile (the event then runs again), or, after lost races, the player's row and
/// balance rows are held FOR UPDATE from the read on.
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
