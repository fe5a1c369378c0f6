namespace Vostrel.Stitch.Server.Events;

/// <summary>A change of one balance by a fixed amount, with the reason its ledger row gives.</summary>
public readonly record struct BalanceChange(string Currency, long Change, string Reason);
