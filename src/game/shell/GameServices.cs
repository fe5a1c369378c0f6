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

    /// <summary>The controls' icons of the built-in assets, for every screen and window of the run.</summary>
    public IconSet Icons { get; init; } = new(Path.Combine(AppContext.BaseDirectory, "assets"));

    public required string ContentFolder { get; init; }

    public required SettingsStore Settings { get; init; }

    public required WorkFileStore Files { get; init; }

    public required AppLog Log { get; init; }

    public required TimeProvider Time { get; init; }

    public required GLOBAL Root { get; init; }

    public required PopUpManager PopUps { get; init; }

    public required SceneLoader Scenes { get; init; }

    /// <summary>The service this run talks to, once it has started: the embedded one starts while the lobby is already on view.</summary>
    /// <exception cref="InvalidOperationException">The service has not started (yet).</exception>
    public BackendConnection Connection => StartedConnection() ?? throw new InvalidOperationException("The game's service has not started yet.");

    /// <summary>The started service, or none while it starts or when its start failed.</summary>
    public Func<BackendConnection?> StartedConnection { get; init; } = static () => null;

    public required BackendServer Backend { get; init; }

    public required UserManager Account { get; init; }

    public required AssetProvider Assets { get; init; }

    public required GeneralGameConfig GeneralConfig { get; init; }

    /// <summary>The open pattern: saved on pause, before a scene reload and when the run ends.</summary>
    public required PatternSession Session { get; init; }

    /// <summary>The lobby's stored files read ahead at the run's start: handed out once, to the first main scene; a reload reads afresh.</summary>
    public Func<Task<StoredLibrary>?> TakeStoredLibrary { get; init; } = static () => null;

    /// <summary>Music and sound effects, started with the window.</summary>
    public required AudioManager Audio { get; init; }

    /// <summary>Game events on their way to the backend's store.</summary>
    public required Analytics.AnalyticsManager Analytics { get; init; }

    /// <summary>The advert rules over the desktop's house adverts.</summary>
    public required Engagement.AdsManager Ads { get; init; }

    public required Config.AdsGameConfig AdsConfig { get; init; }

    /// <summary>The invite settings and the links received.</summary>
    public Config.DynamicLinkConfig? Links { get; init; }

    /// <summary>The game's own adverts: the albums they offer, as the backend lists them.</summary>
    public Engagement.HouseAdsCatalogue? HouseAds { get; init; }

    public required Engagement.PromoManager Promos { get; init; }

    /// <summary>The run's module of that type, from either group, or none.</summary>
    public T? Module<T>() where T : Modules.Module => Root.Find<T>();
}
