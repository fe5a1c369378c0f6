using System.Collections;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Remote;

/// <summary>Whether the outside services can run on this device.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableOther,
}

/// <summary>
/// Starts the remote services once per run: the remote configuration (fetched from the backend
/// once the player is logged in). On the desktop nothing has to be installed first, so the
/// dependency check answers at once.
/// </summary>
public sealed class RemoteServicesModule : Module
{
    public const string DependencyCheckText = "Checking remote services dependencies";
    public const string UnresolvedText = "Could not resolve all remote services dependencies: {0}";

    private readonly BackendClient _client;
    private readonly StepScheduler _scheduler;
    private readonly IAppLog _log;
    private bool _started;

    public RemoteServicesModule(BackendClient client, StepScheduler scheduler, RemoteConfigExtension remoteConfig, IAppLog log)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(scheduler);
        ArgumentNullException.ThrowIfNull(remoteConfig);
        ArgumentNullException.ThrowIfNull(log);
        _client = client;
        _scheduler = scheduler;
        RemoteConfig = remoteConfig;
        _log = log;
    }

    /// <summary>The result of the dependency check.</summary>
    public DependencyStatus dependencyStatus { get; private set; } = DependencyStatus.UnavailableOther;

    public RemoteConfigExtension RemoteConfig { get; }

    /// <summary>Checks the platform's dependencies; on the desktop they are always there.</summary>
    public Func<DependencyStatus> CheckDependencies { get; set; } = static () => DependencyStatus.Available;

    /// <summary>The analytics service, started first.</summary>
    public Analytics.AnalyticsServiceExtension? AnalyticsService { get; set; }

    public override void Init()
    {
        Initialized = true;
        _log.Log(DependencyCheckText, LogType.Log);
        if (_started)
        {
            return;
        }
        dependencyStatus = CheckDependencies();
        if (dependencyStatus != DependencyStatus.Available)
        {
            _log.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnresolvedText, dependencyStatus), LogType.Error);
            return;
        }
        _started = true;
        AnalyticsService?.init();
        RemoteConfig.Start(answer => _scheduler.Start(FetchWhenLoggedIn(answer), this));
    }

    private IEnumerator FetchWhenLoggedIn(Action<BackendResponse> answer)
    {
        while (!_client.IsAuthenticated)
        {
            yield return null;
        }
        _client.Deliver(_client.RemoteConfigAsync(), answer);
    }
}
