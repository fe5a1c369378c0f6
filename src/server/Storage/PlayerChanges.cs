namespace Vostrel.Stitch.Server.Storage;

/// <summary>
/// Everything one event changes, written by <see cref="IPlayerTransaction.WriteAsync"/> in the
/// transaction that read the state it was computed from.
/// </summary>
public sealed class PlayerChanges
{
    /// <summary>Balance updates: currency, balance read, balance to write.</summary>
    public List<(string Currency, long From, long To)> Balances { get; } = [];

    public List<LedgerEntry> Ledger { get; } = [];

    /// <summary>New script data JSON, or null when unchanged.</summary>
    public string? ScriptDataJson { get; set; }

    /// <summary>Per-day counters to write for the transaction's day: kind, new count.</summary>
    public Dictionary<string, int> Counters { get; } = new(StringComparer.Ordinal);

    public (string Type, string Value)? Segment { get; set; }

    public (string Type, string Id)? LinkUsed { get; set; }

    public List<NewMessage> Messages { get; } = [];

    /// <summary>The answer to keep under the request id; null stores nothing.</summary>
    public (string RequestId, StoredAnswer Answer)? Answer { get; set; }
}
