namespace Vostrel.Stitch.Core.Config;

/// <summary>The general game configuration, served as property "GeneralGameConfig" of "generalset".</summary>
public sealed class GeneralConfig
{
    public string ShareText = "";
    public string shareHashTag = "";
    public string shareSubject = "";
    public string? FaqUrl;
    public string? FanUrl;
    public string? SupportEmail;
    public string? GRPR_text;
    public bool ShowGDPR;
    public string? RateUsIos;
    public string? StoreIos;

    /// <summary>Oldest app version allowed to run.</summary>
    public string? MinVersion;

    /// <summary>Newest published app version, or "Banned".</summary>
    public string? AvailableVersion;

    /// <summary>Coins granted for the first completion of a catalogue pattern.</summary>
    public int CompleteReward;

    /// <summary>Coins granted once for the first share.</summary>
    public int ShareReward;

    public bool ShowRewardWindow = true;

    /// <summary>Coin price of a pack of <see cref="BombAmount"/> bombs.</summary>
    public int BombPrice = 1000;

    public int BombAmount = 10;

    /// <summary>Coin price of one shield, charged when the player has none in stock.</summary>
    public int ShieldPrice = 25;

    /// <summary>Coin price of cleaning one wrong stitch.</summary>
    public int UnstitchPrice = 100;

    public int UnstitchAdPrice = 1;
    public int BombAdAmount = 1;
    public int ShieldAdAmount = 10;
    public int UnstitchAdAmount = 10;

    /// <summary>Coin prices of a photo import by size range.</summary>
    public int[] ImportPrices = [500, 1200];


    /// <summary>Diameter, in cells, of the disc a bomb stitches.</summary>
    public int BombSize = 12;

    public bool IphoneXBar = true;
    public int IphoneXBarStyle = 1;
    public bool IosNotifOpenEvent;

    /// <summary>The project's page, where a player rates the game.</summary>
    public string? RatePage;
}
