using Vostrel.Engine.Scene;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Audio;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Logging;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Shell;

/// <summary>What the main scene is built from: the run's services, made once by <see cref="GameStart"/>.</summary>
public sealed class GameServices
{
    public required Stage Stage { get; init; }

    /// <summary>The fade between screens; none draws the switches as cuts.</summary>
    public ScreenFade? Fade { get; init; }

    public required string DataFolder { get; init; }

    public required string ContentFolder { get; init; }

    public required SettingsStore Settings { get; init; }

    public required WorkFileStore Files { get; init; }

    public required AppLog Log { get; init; }

    public required TimeProvider Time { get; init; }

    public required GLOBAL Root { get; init; }

    public required PopUpManager PopUps { get; init; }

    public required SceneLoader Scenes { get; init; }

    public required BackendConnection Connection { get; init; }

    public required BackendServer Backend { get; init; }

    public required UserManager Account { get; init; }

    public required AssetProvider Assets { get; init; }

    public required GeneralGameConfig GeneralConfig { get; init; }

    /// <summary>The open pattern: saved on pause, before a scene reload and when the run ends.</summary>
    public required PatternSession Session { get; init; }

    /// <summary>Music and sound effects, started with the window.</summary>
    public required AudioManager Audio { get; init; }

    /// <summary>Game events on their way to the backend's store.</summary>
    public required Analytics.AnalyticsManager Analytics { get; init; }

    /// <summary>The advert rules over the desktop's house adverts.</summary>
    public required Engagement.AdsManager Ads { get; init; }

    public required Config.AdsGameConfig AdsConfig { get; init; }

    /// <summary>The game's own adverts: the albums they offer, as the backend lists them.</summary>
    public Engagement.HouseAdsCatalogue? HouseAds { get; init; }

    public required Engagement.PromoManager Promos { get; init; }

    /// <summary>The run's module of that type, from either group, or none.</summary>
    public T? Module<T>() where T : Modules.Module => Root.Find<T>();
}
