using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Account;

/// <summary>
/// What the stitching screen needs from the player's account. The backend owns the wallet: the
/// screen only reads the balance it last sent and asks it to spend.
/// </summary>
public interface IStitchAccount
{
    /// <summary>The wallet's "Tips" as the backend last reported it; 0 while there is no account.</summary>
    int Tips { get; }

    /// <summary>The player's backend records, or none while the account has not been loaded.</summary>
    PlayerScriptData? ScriptData { get; }

    /// <summary>Asks the backend to spend one tip (reason "tipsUsed").</summary>
    void UseTip(Action? success, Action? failed);

    /// <summary>Asks the backend for the account again.</summary>
    void Refresh();

    /// <summary>Raised after the account's details or balances changed.</summary>
    event Action? Changed;

    /// <summary>The balances the backend last sent; none while the account has not been loaded.</summary>
    Wallet? Wallet { get; }

    /// <summary>Claims the completion reward of a pattern; the backend decides the amount.</summary>
    void PatternComplete(int patternId, Action? success, Action? failed);

    /// <summary>Claims the one-time share reward.</summary>
    void ShareComplete(Action? success, Action? failed);
}
