using System.Globalization;
using System.Reflection;

namespace Vostrel.Stitch.Config;

/// <summary>The game's tunable numbers and texts: prices, amounts, version limits, links and share texts.</summary>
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

    public int CompleteReward;
    public int ShareReward;
    public bool ShowRewardWindow = true;
    public int BombPrice = 1000;
    public int BombAmount = 10;
    public int ShieldPrice = 25;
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

    /// <summary>The running app's version, as "major.minor.patch".</summary>
    public static string AppVersion { get; set; } = ReadAppVersion();

    /// <summary>Whether the running app is older than <paramref name="version"/>.</summary>
    public static bool OurLesssThan(string? version) => OurLesssThan(AppVersion, version);

    /// <summary>
    /// Whether <paramref name="appVersion"/> is older than <paramref name="version"/>, part by part;
    /// equal leading parts make the shorter one older. A part that is not a number gives false, so
    /// a damaged version never asks the player to update.
    /// </summary>
    public static bool OurLesssThan(string appVersion, string? version)
    {
        if (string.IsNullOrEmpty(version) || string.IsNullOrEmpty(appVersion))
        {
            return false;
        }
        var ours = appVersion.Split('.');
        var theirs = version.Split('.');
        var count = Math.Min(ours.Length, theirs.Length);
        for (var i = 0; i < count; i++)
        {
            if (!int.TryParse(theirs[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var their)
                || !decimal.TryParse(ours[i], NumberStyles.Number, CultureInfo.InvariantCulture, out var our))
            {
                return false;
            }
            if (our < their)
            {
                return true;
            }
            if (our > their)
            {
                return false;
            }
        }
        return ours.Length < theirs.Length;
    }

    private static string ReadAppVersion()
    {
        var version = Assembly.GetEntryAssembly()?.GetName().Version ?? typeof(GeneralConfig).Assembly.GetName().Version;
        return version is null ? "1.0.0" : $"{version.Major}.{version.Minor}.{Math.Max(version.Build, 0)}";
    }
}
