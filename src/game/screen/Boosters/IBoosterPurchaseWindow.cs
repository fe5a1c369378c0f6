using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Stitching;

namespace Vostrel.Stitch.Screen.Boosters;

/// <summary>The component of a booster purchase window (the templates "Boosters/{type}").</summary>
public interface IBoosterPurchaseWindow
{
    /// <summary>
    /// Opens the window for the game of <paramref name="stitch"/>; <paramref name="amount"/> is the
    /// number of cells to clean for cleaners. <paramref name="bought"/> runs with (type, true, amount)
    /// once the player has paid.
    /// </summary>
    void Init(StitchController stitch, int amount, Action<BoosterType, bool, int> bought);
}
