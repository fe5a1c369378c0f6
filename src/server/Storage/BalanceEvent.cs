namespace Vostrel.Stitch.Server.Storage;

/// <summary>
/// An event that moves one balance by a fixed amount and depends on nothing but that balance:
/// the store runs it as one conditional change, with its ledger row and its kept answer.
/// </summary>
public sealed record BalanceEvent(
    string PlayerId,
    string RequestId,
    string EventKey,
    string RequestHash,
    string Currency,
    long Change,
    string Reason,
    long Now);
