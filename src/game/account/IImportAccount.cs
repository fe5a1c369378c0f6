namespace Vostrel.Stitch.Account;

/// <summary>What the import window needs of the player's account: the coins and the spend.</summary>
public interface IImportAccount
{
    /// <summary>The coins as the backend last reported them; 0 while there is no account.</summary>
    int Coins { get; }

    /// <summary>Spends the import's price ("UseCurrency" with "Coins", reason "import").</summary>
    void ImportAprove(int price, Action? success, Action? faild);
}
