namespace Vostrel.Stitch.Server.Storage;

/// <summary>One row of the append-only wallet ledger.</summary>
public sealed record LedgerEntry(
    string PlayerId,
    string Currency,
    long Change,
    long BalanceAfter,
    string Reason,
    string EventKey,
    string RequestId,
    long CreatedAt);
