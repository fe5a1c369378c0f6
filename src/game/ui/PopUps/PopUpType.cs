namespace Vostrel.Stitch.UI;

/// <summary>The kind of a queued window; its name is also the name of the window's template.</summary>
public enum PopUpType
{
    SystemMessage,
    Settings,
    Support,
    RateUs,
    OutOfCoins,
    Import,
    Tutorial,
    Daily,
    Promo,
}
