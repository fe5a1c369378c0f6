namespace Vostrel.Stitch.Core.Account;

/// <summary>The logged-in player's account as the backend reports it.</summary>
public sealed class UserInfo
{
    public string userId = "";

    public string DisplayName = "";

    /// <summary>Current balances; null until the first answer arrives.</summary>
    public Wallet? currencies;

    public PlayerScriptData scriptData = new();
}
