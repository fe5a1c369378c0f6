namespace Vostrel.Stitch.Core.Boosters;

/// <summary>The purchase windows of the boosters.</summary>
public interface IBoosterWindows
{
    /// <summary>
    /// Opens the purchase window of <paramref name="type"/> with <paramref name="param"/> (for cleaners
    /// the number of mistakes); when the player has paid it calls <paramref name="bought"/> with the
    /// type, true and the amount. A type without a window does nothing.
    /// </summary>
    void OpenBoosterBuyWindow(BoosterType type, int param, Action<BoosterType, bool, int> bought);
}
