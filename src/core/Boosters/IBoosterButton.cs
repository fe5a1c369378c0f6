namespace Vostrel.Stitch.Core.Boosters;

/// <summary>One button of the boosters bar as the rules see it.</summary>
public interface IBoosterButton
{
    BoosterType boosterType { get; }

    /// <summary>Shows the button active (pressable, or in its active colour) or not.</summary>
    void SetActive(bool state);

    /// <summary>Shows the stock on the button.</summary>
    void SetAmount(int amount);
}
