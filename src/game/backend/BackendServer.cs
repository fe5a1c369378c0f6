using System.Collections;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Backend;

/// <summary>
/// The game's only client of the backend service: login, catalogue and player requests, and the
/// property sets, content packages and pattern pictures through their caches. One per run, a
/// module of the root. Everything here runs on the main thread.
/// </summary>
public sealed partial class BackendServer : Module, IBackendPropertySource, IPatternPictureSource
{
    /// <summary>The text shown in the info field when the service cannot be reached.</summary>
    public const string ConnectionProblemsText = "Connection Problems";

    private const float ConnectionProblemsSeconds = 2f;

    private readonly BackendClient _client;
    private readonly StepScheduler _scheduler;
    private readonly TimeProvider _time;
    private readonly IAppLog _log;
    private readonly IInfoField _infoField;
    private readonly string _deviceId;
    private readonly string _pushServiceCode;
    private readonly PropertySets _properties;

    // The newest wallet version taken over, and the player it belongs to.
    private long _walletVersion;
    private string? _walletPlayer;
    private bool _loginInFlight;
    private bool _subscribed;

    public BackendServer(BackendServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _client = options.Client;
        _scheduler = options.Scheduler;
        _time = options.Time;
        _log = options.Log;
        _infoField = options.InfoField;
        _deviceId = options.DeviceId;
        _pushServiceCode = options.PushServiceCode;
        var files = options.Files ?? new WorkFileStore(options.DataFolder, _log);
        _properties = new PropertySets(_client, _log);
        Packages = new PackageCache(_client, files, _time, _log);
        Pictures = new PictureCache(_client, _scheduler, files, _time, _log);
    }

    /// <summary>The current run's client.</summary>
    public static BackendServer? instance => RunRoot.Find<BackendServer>();

    /// <summary>Raised after every successful login and after an invite-link answer.</summary>
    public event Action? OnLoginSuccesfull;

    /// <summary>Raised with the errors text when a login fails.</summary>
    public event Action<string>? OnLoginFailed;

    /// <summary>A login of this run created the player at the backend.</summary>
    public bool NewPlayer { get; private set; }

    /// <summary>The player's id at the backend, for the name of an uploaded log; the device's id until the account arrives.</summary>
    public Func<string?>? PlayerId { get; set; }

    /// <summary>The content packages fetched in this run.</summary>
    public PackageCache Packages { get; }

    /// <summary>The pattern pictures and their cache on disk.</summary>
    public PictureCache Pictures { get; }

    /// <summary>Raised when the property set cache is dropped.</summary>
    public EventScriptable? configsReseted;

    /// <summary>The SDK underneath.</summary>
    public BackendClient Client => _client;

    public override void Init()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            _client.AvailabilityChanged += OnAvailabilityChanged;
            _client.Authenticated += OnAuthenticated;
            _client.ScriptMessageReceived += ScriptMessageReceived;
        }
        _properties.Clear();
        _client.Start();
    }

    /// <summary>Drops the property set cache so configuration assets fetch their sets again.</summary>
    public override string? UpdateData()
    {
        _log.Log("Requesting configs", LogType.Log);
        IsDone = false;
        string? status = null;
        if (_client.IsAvailable)
        {
            _properties.Clear();
            configsReseted?.Raise();
            status = "Getting configs";
        }
        else
        {
            ShowConnectionProblem();
        }
        IsDone = true;
        return status;
    }

    /// <summary>Unsubscribes from the SDK; the root calls it when the run ends.</summary>
    public void Shutdown()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _client.AvailabilityChanged -= OnAvailabilityChanged;
            _client.Authenticated -= OnAuthenticated;
            _client.ScriptMessageReceived -= ScriptMessageReceived;
        }
    }

    /// <summary>Device login, unless a session exists or a login is already under way.</summary>
    public void LoginAnonymus()
    {
        if (_client.IsAuthenticated || _loginInFlight)
        {
            return;
        }
        _loginInFlight = true;
        _client.Deliver(
            // The device id is the login secret: the name stays empty rather than carry it.
            _client.DeviceAuthenticationAsync(_deviceId, ""),
            response =>
            {
                _loginInFlight = false;
                SuccesfullLogin(response);
            },
            response =>
            {
                _loginInFlight = false;
                LoginFailed(response);
            });
    }

    public void SuccesfullLogin(BackendResponse? response)
    {
        Initialized = true;
        if (response?.NewPlayer == true)
        {
            _log.Log("FirstSession", LogType.Log);
            NewPlayer = true;
        }
        OnLoginSuccesfull?.Invoke();
    }

    public void LoginFailed(BackendResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        ShowConnectionProblem();
        _log.Log($"login faild:{response.ErrorsJson}", LogType.Warning);
        OnLoginFailed?.Invoke(response.ErrorsJson);
    }

    /// <summary>Acknowledges a script message that carries data and an extension code; the game takes nothing else from it.</summary>
    public void ScriptMessageReceived(ScriptMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.data is null || string.IsNullOrEmpty(message.extCode) || string.IsNullOrEmpty(message.messageId))
        {
            return;
        }
        _client.Deliver(_client.MessageUpdateAsync(message.messageId, "used"), null);
    }

    /// <summary>Registers the push token with the service once logged in.</summary>
    public void PushNotificationKey(string token)
    {
        if (!string.IsNullOrEmpty(token))
        {
            _scheduler.Start(RegisterPush(token), this);
        }
    }

    /// <summary>Uploads the application log's text for support; the outcome is not reported.</summary>
    public void SendLog(Func<string> buildText) => SendLog(buildText, null);

    /// <summary>
    /// Uploads the application log's text for support; <paramref name="uploaded"/>, when given, gets
    /// the upload's id at the service, or null when the address or the post failed.
    /// </summary>
    public void SendLog(Func<string> buildText, Action<string?>? uploaded)
    {
        ArgumentNullException.ThrowIfNull(buildText);
        _client.Deliver(_client.UploadAddressAsync(), address =>
        {
            if (address.HasErrors || address.Url is not { Length: > 0 } url)
            {
                uploaded?.Invoke(null);
                return;
            }
            // Never the device id, the login secret: the file name is stored by the service.
            var userId = PlayerId?.Invoke() is { Length: > 0 } id ? id : _client.PlayerId ?? "player";
            var bytes = System.Text.Encoding.UTF8.GetBytes(buildText());
            _client.Deliver(_client.UploadAsync(url, "someData", userId + ".txt", "text/txt", bytes),
                posted => uploaded?.Invoke(posted.HasErrors ? null : posted.Body?["uploadId"]?.GetValue<string>()));
        });
    }

    internal void ShowConnectionProblem() => _infoField.ShowInfoField(ConnectionProblemsText, ConnectionProblemsSeconds);

    private IEnumerator RegisterPush(string token)
    {
        while (!_client.IsAuthenticated)
        {
            yield return null;
        }
        var code = _pushServiceCode;
        _client.Deliver(_client.PushRegistrationAsync(code, token), response => _log.Log($"{code}:{response.JSONString}", LogType.Log));
    }

    private void OnAvailabilityChanged(bool available)
    {
        _log.Log($"backend available:{available}", LogType.Log);
        if (available && !_client.IsAuthenticated)
        {
            _scheduler.Invoke(LoginAnonymus, 0.1, this);
        }
        else
        {
            _client.Reconnect();
        }
    }

    private void OnAuthenticated(string playerId)
    {
        _log.Log($"authentificated:{playerId}", LogType.Log);
        SuccesfullLogin(null);
    }

    /// <summary>
    /// A property of a backend property set as a record, or null while the set is on its way (see
    /// <see cref="PropertySets.Get{T}"/>); null as well before the login or while the service is away.
    /// </summary>
    public T? GetProperty<T>(string propertySetName, string propertyName, Action? onResponse) where T : class, new() =>
        Initialized && _client.IsAvailable ? _properties.Get<T>(propertySetName, propertyName, onResponse) : null;

    internal bool HasCachedSet(string name) => _properties.IsCached(name);

    /// <summary>A template from a content package, or null while it is on its way (see <see cref="PackageCache"/>).</summary>
    public PackageTemplate? GetPackageTemplate(string shortCode, string AssetName, Action? delayedResponse) =>
        Packages.GetPackageTemplate(shortCode, AssetName, delayedResponse);

    /// <summary>A pattern picture by short code, filled when it has been read or downloaded (see <see cref="PictureCache"/>).</summary>
    public PatternPicture? GetImage(string imageShortCode, int preferWidth, int preferHeight) =>
        Pictures.GetImage(imageShortCode, preferWidth, preferHeight);
}
