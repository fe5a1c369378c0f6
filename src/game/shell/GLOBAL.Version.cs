using System.Globalization;
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.UI;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Shell;

/// <summary>The version check against the configured limits, the store page and the support mail.</summary>
public sealed partial class GLOBAL
{
    public const string BannedVersion = "Banned";
    public const string BlockedKey = "Account Blocked";
    public const string BlockedText = "This account restricted! Please, contact Support";
    public const string UpdateKey = "UpdateAvailable";
    public const string UpdateText = "The game has been updated! Please download the latest version.";

    /// <summary>The app's identifier on the store page.</summary>
    public string AppIdentifier { get; set; } = "vostrel.stitch";

    /// <summary>The running app's version, compared with the configured limits.</summary>
    public string AppVersion { get; set; } = GeneralConfig.AppVersion;

    /// <summary>Opens the store page and the support mail.</summary>
    public SystemOpener Opener { get; set; } = new();

    /// <summary>The store's app-details page; none when the game is not sold through a store.</summary>
    public Uri? StorePage { get; set; }

    public void VersionCheck()
    {
        var config = generalGameConfig?.Value;
        if (config is null)
        {
            return;
        }
        var current = AppVersion;
        if (config.AvailableVersion == BannedVersion)
        {
            PopUps?.Request(PopUpType.SystemMessage, BlockedKey, false, BlockedText, 0,
                () =>
                {
                    SendSupportMail();
                    Stage.Quit();
                },
                Stage.Quit);
            return;
        }
        if (GeneralConfig.OurLesssThan(current, config.MinVersion))
        {
            Record(string.Format(CultureInfo.InvariantCulture, "MinVersion: {0} and current: {1}", config.MinVersion, current), LogType.Warning);
            PopUps?.Request(PopUpType.SystemMessage, UpdateKey, false, UpdateText, 0,
                () =>
                {
                    GoToStore();
                    Stage.Quit();
                });
            return;
        }
        if (GeneralConfig.OurLesssThan(current, config.AvailableVersion))
        {
            Record(string.Format(CultureInfo.InvariantCulture, "Available Version: {0} and current: {1}", config.AvailableVersion, current), LogType.Warning);
            PopUps?.Request(PopUpType.SystemMessage, UpdateKey, false, UpdateText, 0, GoToStore);
        }
    }

    /// <summary>Opens the app's page on the store, with the query key "id" set to the app's identifier.</summary>
    public void GoToStore()
    {
        if (StorePage is not { } page)
        {
            Record("no store page configured", LogType.Log);
            return;
        }
        var link = new UriBuilder(page) { Query = "id=" + Uri.EscapeDataString(AppIdentifier) };
        Opener.Open(link.Uri);
    }

    /// <summary>The support mail: subject "Support", the player's id at the end of the body; the log is uploaded first.</summary>
    public void SendSupportMail() => UI.SettingsView.SendEmail(
        new UI.SupportMail(Find<Backend.BackendServer>(), RunLog, Opener),
        generalGameConfig?.Value.SupportEmail ?? "",
        "Support",
        string.Format(CultureInfo.InvariantCulture, " \n \n #{0}", Find<UserManager>()?.myInfo.userId ?? ""));
}
