using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Import;

/// <summary>The import window's view of the account module (<see cref="UserManager"/>).</summary>
public sealed class UserManagerImportAccount : IImportAccount
{
    public static UserManagerImportAccount Instance { get; } = new();

    public int Coins => UserManager.instance?.myInfo.currencies?.Coins ?? 0;

    public void ImportAprove(int price, Action? success, Action? faild) => UserManager.ImportAprove(price, success, faild);
}
