using Vostrel.Engine.Settings;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>What the promotion module is built from; the composition root fills it.</summary>
public sealed class PromoManagerOptions
{
    public required WorkFileStore Files { get; init; }

    public required SettingsStore Settings { get; init; }

    public TimeProvider Time { get; init; } = TimeProvider.System;

    public IAppLog? Log { get; init; }

    public AdsManager? Ads { get; init; }

    /// <summary>The account as last loaded, or null.</summary>
    public Func<UserInfo?> Account { get; init; } = static () => null;

    /// <summary>Tells every view that the account changed.</summary>
    public Action AccountChanged { get; init; } = static () => { };

    /// <summary>Whether this is the first run after installation.</summary>
    public Func<bool> FirstSession { get; init; } = static () => false;

    public Func<Album?> AlbumCanBeWatched { get; init; } = static () => null;

    public Func<Album?> GetAlbumForSale { get; init; } = static () => null;

    /// <summary>Fetches the promotions: the list, or the failure.</summary>
    public Action<Action<PromoList>, Action> GetPromos { get; init; } = static (_, failed) => failed();

    /// <summary>Claims the daily reward: (success, wallet, last daily, days in a row).</summary>
    public Action<Action<bool, Wallet?, int, int>> ClaimDaily { get; init; } = static _ => { };

    /// <summary>Queues a window: kind, key, confirm, decline, the promotion.</summary>
    public Action<PopUpType, string, Action, Action, PromoData> ShowAlert { get; init; } =
        static (kind, key, agree, cancel, promo) => PopUpManager.ShowAlert(kind, key, true, " ", 0, agree, cancel, promo);

    /// <summary>An analytics event: name, kind, promotion id.</summary>
    public Action<string, string, string>? Analytics { get; init; }

    /// <summary>Opens the project's page for rating it.</summary>
    public Action OpenRatePage { get; init; } = static () => { };

    public string Version { get; init; } = "";

    public Func<bool> ShowRewardWindow { get; init; } = static () => true;

    public Func<LocalNotifConfig> NotificationConfig { get; init; } = static () => new LocalNotifConfig();

    public ILocalNotifications? Notifications { get; init; }

    /// <summary>The invite settings and the received links; none ignores links.</summary>
    public Config.DynamicLinkConfig? LinkConfig { get; init; }

    /// <summary>The backend's address, which invite links name; none accepts only the game's own scheme.</summary>
    public Func<Uri?> LinkBase { get; init; } = static () => null;

    /// <summary>The player's id at the backend.</summary>
    public Func<string?> PlayerId { get; init; } = static () => null;

    /// <summary>A remote configuration value by key; empty when unknown.</summary>
    public Func<string, string> RemoteValue { get; init; } = static _ => "";

    /// <summary>Claims a link with the backend: type, id, data (JSON), success.</summary>
    public Action<string, string, string, Action> UseLink { get; init; } = static (_, _, _, _) => { };

    /// <summary>Where the rewards of a claimed link are shown.</summary>
    public Func<Engine.Scene.SceneObject?> ExtraWindowsParent { get; init; } = static () => null;

    /// <summary>Runs an action after some seconds; none runs nothing later.</summary>
    public Action<Action, float>? Later { get; init; }
}
