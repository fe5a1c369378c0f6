using System.Globalization;
using System.Text.Json.Nodes;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Serialization;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.UI;

/// <summary>
/// The player's side of support for the whole run: sends a message with the uploaded log, keeps
/// the operator's answers (read from the backend, and delivered over the message stream while the
/// game runs) and remembers which the player has read. An answer that arrives while the support
/// window is closed is shown as a notice in the info field.
/// </summary>
public sealed class SupportInbox
{
    public const string AnswerNotice = "Support answered: {0}";
    public const string SentText = "Thank you! Your message has been sent. The answer will appear here.";
    public const string EmptyText = "Please write what happened first.";
    public const string TooLongText = "The message is too long: at most {0} characters.";
    public const string FailedText = "The message could not be sent: {0}. Please try again.";
    public const string ReadKey = "SupportRead";
    public const float NoticeSeconds = 4f;

    /// <summary>The title the operator's answers carry.</summary>
    public const string SupportAnswerTitle = "Support";

    private readonly BackendServer _backend;
    private readonly Func<string> _uploadText;
    private readonly SettingsStore _settings;
    private readonly IInfoField _infoField;
    private readonly IAppLog _log;
    private readonly List<Message> _messages = [];
    private readonly Dictionary<string, Message> _byThread = new(StringComparer.Ordinal);
    private readonly Dictionary<Message, string> _threadOf = [];
    private readonly HashSet<string> _read;
    private bool _subscribed;

    public SupportInbox(BackendServer backend, Func<string> uploadText, SettingsStore settings, IInfoField infoField, IAppLog log)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(uploadText);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(infoField);
        ArgumentNullException.ThrowIfNull(log);
        _backend = backend;
        _uploadText = uploadText;
        _settings = settings;
        _infoField = infoField;
        _log = log;
        _read = new HashSet<string>(settings.GetString(ReadKey).Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
    }

    /// <summary>The answers, newest first.</summary>
    public IReadOnlyList<Message> Messages => _messages;

    public bool HasUnread => _messages.Exists(m => !m.Read);

    /// <summary>Whether the support window is on view (answers then need no notice).</summary>
    public bool WindowOpen { get; set; }

    /// <summary>Raised on the main thread whenever the answers or their read marks change.</summary>
    public event Action? Changed;

    /// <summary>The payer segment sent with each message.</summary>
    public Func<string> Segment { get; set; } = static () => "";

    public void Start()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            _backend.Client.ScriptMessageReceived += Receive;
            _backend.OnLoginSuccesfull += Refresh;
        }
        Refresh();
    }

    public void Shutdown()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _backend.Client.ScriptMessageReceived -= Receive;
            _backend.OnLoginSuccesfull -= Refresh;
        }
    }

    /// <summary>Reads the player's messages and answers from the backend.</summary>
    public void Refresh()
    {
        if (!_backend.Client.IsAuthenticated)
        {
            return;
        }
        var client = _backend.Client;
        client.Deliver(client.SupportMessagesAsync(), answer =>
        {
            if (answer.HasErrors || !JsonRecords.TryFromJson<SupportThreadsAnswer>(answer.JSONString, out var threads, out _))
            {
                _log.Log("support messages not read: " + answer.ErrorsJson, LogType.Warning);
                return;
            }
            var changed = false;
            // Oldest first, so each newer answer goes in front.
            for (var i = threads.messages.Count - 1; i >= 0; i--)
            {
                var t = threads.messages[i];
                if (t.answer.Length > 0)
                {
                    changed |= Put(t.messageId, SupportAnswerTitle, t.answer, Stamp(t.answeredAt ?? t.createdAt));
                }
            }
            if (changed)
            {
                Changed?.Invoke();
            }
        });
    }

    /// <summary>
    /// Uploads the log, then posts the message with the upload's id (without one when the upload
    /// failed: the words matter more). <paramref name="done"/> gets whether it was stored and the
    /// text to show. A message that is empty or too long goes nowhere.
    /// </summary>
    public void Send(string text, string email, Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (string.IsNullOrWhiteSpace(text))
        {
            done(false, EmptyText);
            return;
        }
        if (text.Length > SupportMessageRequest.MaxText)
        {
            done(false, string.Format(CultureInfo.InvariantCulture, TooLongText, SupportMessageRequest.MaxText));
            return;
        }
        var segment = Segment();
        _backend.SendLog(_uploadText, uploadId =>
        {
            if (uploadId is null)
            {
                _log.Log("support log not uploaded", LogType.Warning);
            }
            var request = new SupportMessageRequest
            {
                text = text,
                email = email.Trim(),
                uploadId = uploadId ?? "",
                segment = segment.Length > SupportMessageRequest.MaxSegment ? segment[..SupportMessageRequest.MaxSegment] : segment,
            };
            var client = _backend.Client;
            client.Deliver(client.SupportMessageAsync(request), answer =>
            {
                if (answer.HasErrors)
                {
                    _log.Log("support message not sent: " + answer.ErrorsJson, LogType.Warning);
                    done(false, string.Format(CultureInfo.InvariantCulture, FailedText, ErrorText(answer)));
                    return;
                }
                _log.Log("support message sent", LogType.Log);
                done(true, SentText);
            });
        });
    }

    /// <summary>Marks an answer read, for this and later runs.</summary>
    public void MarkRead(Message message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Read)
        {
            return;
        }
        message.Read = true;
        if (_threadOf.TryGetValue(message, out var thread) && _read.Add(thread))
        {
            _settings.SetString(ReadKey, string.Join(',', _read));
            _settings.Save();
        }
        Changed?.Invoke();
    }

    private void Receive(ScriptMessage message)
    {
        if (message.extCode != MessageCodes.SupportAnswer || message.data is not { } data)
        {
            return;
        }
        var thread = Read(data, "supportMessageId");
        var body = Read(data, "body");
        if (thread.Length == 0 || body.Length == 0)
        {
            return;
        }
        var title = Read(data, "title") is { Length: > 0 } t ? t : SupportAnswerTitle;
        if (Put(thread, title, body, Read(data, "date")))
        {
            Changed?.Invoke();
        }
        if (!WindowOpen)
        {
            _infoField.ShowInfoField(string.Format(CultureInfo.InvariantCulture, AnswerNotice, body), NoticeSeconds);
        }
    }

    // One answer per message: a later answer to the same message replaces the shown one.
    private bool Put(string thread, string title, string body, string date)
    {
        if (_byThread.TryGetValue(thread, out var shown))
        {
            if (shown.Body == body)
            {
                return false;
            }
            shown.Body = body;
            shown.Date = date;
            shown.Read = false;
            _read.Remove(thread);
            _messages.Remove(shown);
            _messages.Insert(0, shown);
            return true;
        }
        var message = new Message { Id = _byThread.Count + 1, Title = title, Body = body, Date = date, Read = _read.Contains(thread) };
        _byThread[thread] = message;
        _threadOf[message] = thread;
        _messages.Insert(0, message);
        return true;
    }

    private static string Stamp(DateTimeOffset at) => at.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    private static string Read(JsonObject data, string key) => data[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    private static string ErrorText(BackendResponse answer) =>
        answer.Errors?["message"] is JsonValue v && v.TryGetValue<string>(out var s) && s.TrimEnd('.').Length > 0 ? s.TrimEnd('.') : BackendServer.ConnectionProblemsText;
}
