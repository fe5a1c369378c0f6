using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Remote;

/// <summary>
/// Push messages on the desktop: the backend issues the token that addresses this player's
/// device (a new one at every start and login, so an old one stops working), and the messages
/// sent to the token or the topic arrive over the backend's message stream. A message is written
/// to the application log and shown as a notice in the info field while the game runs.
/// </summary>
public sealed class PushMessagingExtension : Module
{
    public const string DefaultTopic = "TestTopic";
    public const string ReadyText = "Push messaging ready";
    public const string TokenFailedText = "push token not issued: {0}";
    public const float NoticeSeconds = 4f;

    private readonly BackendClient _client;
    private readonly StepScheduler _scheduler;
    private readonly IAppLog _log;
    private readonly IInfoField _infoField;
    private bool _subscribed;
    private bool _requesting;

    public PushMessagingExtension(BackendClient client, StepScheduler scheduler, IAppLog log, IInfoField infoField)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(scheduler);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(infoField);
        _client = client;
        _scheduler = scheduler;
        _log = log;
        _infoField = infoField;
    }

    /// <summary>The current run's last registration token; null before one was issued.</summary>
    public static string? Token => RunRoot.Find<PushMessagingExtension>()?.IssuedToken;

    /// <summary>The topic this device listens to.</summary>
    public string topic = DefaultTopic;

    /// <summary>Not read; kept for the other platforms' notification switch.</summary>
    public bool UIEnabled = true;

    /// <summary>The token the backend issued in this run; it is never written to the log.</summary>
    public string? IssuedToken { get; private set; }

    /// <summary>Raised on the main thread for every push message, after it was logged and shown.</summary>
    public event Action<ScriptMessage>? MessageReceived;

    public override void Init()
    {
        Initialized = true;
        if (!_subscribed)
        {
            _subscribed = true;
            _client.ScriptMessageReceived += OnMessage;
            // Every login (a new session after the old one was refused, too) takes a fresh token.
            _client.Authenticated += OnAuthenticated;
        }
        _log.Log(ReadyText, LogType.Log);
        RequestToken();
    }

    /// <summary>Unsubscribes from the backend client; the root calls it when the run ends.</summary>
    public void Shutdown()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _client.ScriptMessageReceived -= OnMessage;
            _client.Authenticated -= OnAuthenticated;
        }
    }

    /// <summary>Asks the backend for a new token once the player is logged in.</summary>
    public void RequestToken()
    {
        if (!_requesting)
        {
            _requesting = true;
            _scheduler.Start(RequestWhenLoggedIn(), this);
        }
    }

    private void OnAuthenticated(string playerId) => RequestToken();

    private IEnumerator RequestWhenLoggedIn()
    {
        while (!_client.IsAuthenticated)
        {
            yield return null;
        }
        _client.Deliver(_client.PushTokenAsync(topic), answer =>
        {
            _requesting = false;
            if (answer.HasErrors || answer.Body?["token"]?.GetValue<string>() is not { Length: > 0 } token)
            {
                _log.Log(string.Format(CultureInfo.InvariantCulture, TokenFailedText, answer.ErrorsJson), LogType.Warning);
                return;
            }
            IssuedToken = token;
        });
    }

    private void OnMessage(ScriptMessage message)
    {
        if (message.extCode != MessageCodes.Push || message.data is not { } data)
        {
            return;
        }
        var title = Text(data, "title");
        var body = Text(data, "body");
        _log.Log("title: " + title, LogType.Log);
        _log.Log("body: " + body, LogType.Log);
        _log.Log("from: " + Text(data, "sender"), LogType.Log);
        _log.Log("link: " + Text(data, "link"), LogType.Log);
        if (data["data"] is JsonObject entries)
        {
            foreach (var (key, value) in entries)
            {
                _log.Log("  " + key + ": " + (value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value?.ToJsonString()), LogType.Log);
            }
        }
        _log.Log(string.Format(CultureInfo.InvariantCulture, "message opened {0}", false), LogType.Log);
        var notice = NoticeText(title, body);
        if (notice.Length > 0)
        {
            _infoField.ShowInfoField(notice, NoticeSeconds);
        }
        MessageReceived?.Invoke(message);
    }

    /// <summary>What the info field shows for a message: "title: body", or whichever of the two there is.</summary>
    public static string NoticeText(string title, string body) =>
        title.Length > 0 && body.Length > 0 ? title + ": " + body : title + body;

    private static string Text(JsonObject data, string key) =>
        data[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
}
