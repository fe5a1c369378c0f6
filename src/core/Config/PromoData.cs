using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Core.Config;

/// <summary>One promotion as the backend's "Promos" set defines it.</summary>
public sealed class PromoData
{
    /// <summary>The promoType number of the daily reward.</summary>
    public const int DailyType = 1;

    public string Id = "";
    public int promoType;
    public string PrefabName = "";
    public string PrefabNamePreview = "";
    public List<string> PlacesToShow = [];
    public int Priority;

    /// <summary>Displays allowed per app run; -1 is unlimited.</summary>
    public int ShowsPerSession = -1;

    public bool OneTimeOnly;
    public int ShowPeriodInMinutes;
    public bool firstSessionRequire;
    public bool ShowAddBefore = true;
    public bool ShowAdOnCancel;
    public bool hasTimerAfterShow;
    public int hoursAvailable;
    public int DaysAfterInstall;
    public List<Rewardpair> rewards = [];

    /// <summary>The promotion's "meta" member as JSON text, filled in when the record is received.</summary>
    public string jsonString = "";
}
