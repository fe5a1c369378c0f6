namespace Vostrel.Stitch.Import;

/// <summary>The analytics event the import window sends.</summary>
public interface IImportAnalytics
{
    /// <summary>Coins spent or earned, under a key such as "buy_import".</summary>
    void CoinEarnedOrSpendEvent(string key, int amount);
}
