using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Core.Protocol;

/// <summary>The account details; its keys are those of <see cref="UserInfo"/>, so the whole object reads into one.</summary>
public sealed class AccountDetailsAnswer
{
    public string userId = "";

    public string DisplayName = "";

    public Wallet currencies = new();

    /// <summary>The version of <see cref="currencies"/>, as in <see cref="LogEventAnswer.walletVersion"/>.</summary>
    public long walletVersion;

    public PlayerScriptData scriptData = new();

    public bool hasErrors;
}
