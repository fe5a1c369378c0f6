/*
 * Forwards the account calls to UserManager and holds no state, looking the instance up on every
 * read so a later or replaced one is picked up.
 */
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Screen;

/// <summary>The screen's view of the running <see cref="UserManager"/>; without one, no tips and nothing spent.</summary>
public sealed class UserManagerAccount : IStitchAccount
{
    public const string TipsUsedReason = "tipsUsed";

    public static UserManagerAccount Instance { get; } = new();

    public int Tips => UserManager.instance?.myInfo.currencies?.Tips ?? 0;

    public PlayerScriptData? ScriptData => UserManager.instance?.myInfo.scriptData;

    /// <summary>
    /// Handlers are stored on UserManager's static event, so a subscriber stays referenced until it
    /// removes itself.
    /// </summary>
    public event Action? Changed
    {
        add => UserManager.onDetailsChanged += value;
        remove => UserManager.onDetailsChanged -= value;
    }

    /// <summary>
    /// Takes one tip per call; the outcome comes only through the callbacks, either of which may be
    /// null.
    /// </summary>
    public void UseTip(Action? success, Action? failed) =>
        UserManager.UseCurrency(Wallet.TipsKey, 1, TipsUsedReason, success, failed);

    public void Refresh() => UserManager.instance?.UpdateData();
}
