using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Server.Rules;

/// <summary>Rules that only the service reads (content/config/rules.json); never served to clients.</summary>
public sealed class ServerRules
{
    /// <summary>What a new player starts with; recorded in the ledger with reason "start".</summary>
    public Wallet startWallet = new();

    /// <summary>The largest amount one event may spend or grant; larger ones are refused.</summary>
    public int maxAmount = 1_000_000;

    /// <summary>
    /// The link types a "UseLink" may name: "invite" pays the invite rewards, every other listed
    /// type the rewards of the promotion under the link's id. Any other type is refused.
    /// </summary>
    public List<string> linkTypes = ["invite", "promo"];

    /// <summary>Days a session token stays valid.</summary>
    public int sessionDays = 90;
}
