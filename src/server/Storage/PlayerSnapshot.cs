using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Server.Storage;

/// <summary>A player's stored state as read at one moment (inside a transaction: locked).</summary>
public sealed class PlayerSnapshot
{
    public required string PlayerId { get; init; }

    public required string DisplayName { get; init; }

    /// <summary>Unix milliseconds.</summary>
    public required long CreatedAt { get; init; }

    public required Wallet Wallet { get; init; }

    /// <summary>The wallet's version as read: it grows with every change of any balance, so of two answers the one with the higher version shows the later wallet.</summary>
    public long WalletVersion { get; init; }

    /// <summary>The script data as stored (JSON of <see cref="PlayerScriptData"/>); null when it was not read.</summary>
    public required string? ScriptDataJson { get; init; }
}
