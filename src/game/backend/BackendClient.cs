using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Jobs;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Backend;

/// <summary>
/// The backend SDK: an HTTP client of the service with its session. Requests run off the main
/// thread and never throw; their handlers, and the availability, authentication and message
/// events, run on the main thread through the frame's queue. Every request ends with an answer:
/// a network failure, a timeout or a refusal is an answer with errors.
/// </summary>
public sealed partial class BackendClient : IAsyncDisposable
{
    private readonly HttpClient _http;
    private readonly MainThreadQueue _queue;
    private readonly SessionStore _sessions;
    private readonly IAppLog _log;
    private readonly BackendClientOptions _options;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _probeNow = new(0, 1);
    private volatile string? _token;
    private volatile Uri? _service;
    private string? _storedPlayerId;
    private int _disposed;
    private int _monitoring;

    public BackendClient(BackendClientOptions options, MainThreadQueue queue, IAppLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(queue);
        _options = options;
        _queue = queue;
        _log = log ?? NullAppLog.Instance;
        _sessions = new SessionStore(options.DataFolder);
        _http = options.Handler is null ? new HttpClient() : new HttpClient(options.Handler, disposeHandler: false);
        _http.Timeout = Timeout.InfiniteTimeSpan;
        if (options.ServiceAddress is { } known)
        {
            UseService(known);
        }
        else if (options.FindServiceAddress is null)
        {
            throw new ArgumentException("The client needs the service's address or a way to find it.", nameof(options));
        }
    }

    /// <summary>The service's base address; null while a service that is still starting has not given it.</summary>
    public Uri? ServiceAddress => _service;

    /// <summary>The service answered its last check. Main thread.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>A session is established. Main thread.</summary>
    public bool IsAuthenticated => PlayerId is not null;

    /// <summary>The logged-in player's id, or null. Main thread.</summary>
    public string? PlayerId { get; private set; }

    /// <summary>Raised on the main thread when the service starts or stops answering.</summary>
    public event Action<bool>? AvailabilityChanged;

    /// <summary>Raised on the main thread with the player id when a session kept from an earlier run is resumed.</summary>
    public event Action<string>? Authenticated;

    /// <summary>Raised on the main thread for each message a server script sends this player.</summary>
    public event Action<ScriptMessage>? ScriptMessageReceived;

    /// <summary>
    /// Starts watching the service: availability checks, session resume, the message stream. The
    /// backend module starts again each time the player declines the support window; the one
    /// monitor already running goes on.
    /// </summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref _monitoring, 1) == 0)
        {
            _ = Task.Run(() => MonitorAsync(_stop.Token));
        }
    }

    /// <summary>Checks the service again now instead of at the next interval.</summary>
    public void Reconnect()
    {
        try
        {
            if (_probeNow.CurrentCount == 0)
            {
                _probeNow.Release();
            }
        }
        catch (SemaphoreFullException)
        {
            // A check is already due.
        }
    }

    /// <summary>Runs the handler on the main thread when the request has ended.</summary>
    public void Deliver(Task<BackendResponse> request, Action<BackendResponse>? handler) =>
        _ = DeliverAsync(request, handler, handler);

    /// <summary>Runs <paramref name="success"/> or <paramref name="error"/> on the main thread when the request has ended.</summary>
    public void Deliver(Task<BackendResponse> request, Action<BackendResponse>? success, Action<BackendResponse>? error) =>
        _ = DeliverAsync(request, success, error);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        await _stop.CancelAsync().ConfigureAwait(false);
        _http.Dispose();
        _stop.Dispose();
        _probeNow.Dispose();
    }

    private async Task DeliverAsync(Task<BackendResponse> request, Action<BackendResponse>? success, Action<BackendResponse>? error)
    {
        BackendResponse response;
        try
        {
            response = await request.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            response = BackendResponse.Error(ErrorCodes.Internal, e.Message);
        }
        var handler = response.HasErrors ? error : success;
        if (handler is not null)
        {
            _queue.Post(() => handler(response));
        }
    }

    private async Task<BackendResponse> SendAsync(
        HttpMethod method, string path, object? body, bool authorized, Func<JsonObject, string, BackendResponse> read, string? requestId = null)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        limit.CancelAfter(_options.RequestTimeout);
        try
        {
            // First the address: a session kept from an earlier run is known once the service is.
            var service = await ServiceAsync(limit.Token).ConfigureAwait(false);
            var token = _token;
            if (authorized && token is null)
            {
                return BackendResponse.Error(ErrorCodes.Unauthorized, "Not logged in.", 0, requestId);
            }
            using var message = new HttpRequestMessage(method, new Uri(service, path));
            if (body is not null)
            {
                message.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), Engine.Serialization.JsonRecords.Options));
                message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            }
            if (authorized)
            {
                message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            }
            using var answer = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var bytes = await ReadLimitedAsync(answer.Content, limit.Token).ConfigureAwait(false);
            var text = Encoding.UTF8.GetString(bytes);
            var json = TryParseObject(text);
            if (answer.StatusCode != HttpStatusCode.OK)
            {
                if (answer.StatusCode == HttpStatusCode.Unauthorized && authorized)
                {
                    SessionRejected(token!);
                }
                return Refusal(answer.StatusCode, json, text, requestId);
            }
            if (json is null)
            {
                return BackendResponse.Error(BackendResponse.MalformedError, "The answer was not a JSON object.", 200, requestId);
            }
            return read(json, text);
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
        {
            _log.Log($"backend {path} request {requestId}: no answer within {_options.RequestTimeout.TotalSeconds:0.#} s", LogType.Warning);
            Reconnect();
            return BackendResponse.Error(BackendResponse.TimeoutError, "The service did not answer in time.", 0, requestId);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or AnswerTooLargeException)
        {
            Reconnect();
            return BackendResponse.Error(BackendResponse.UnavailableError, e.Message, 0, requestId);
        }
    }

    /// <summary>The service's address, waiting for a service that is still starting; its session is read with it.</summary>
    private async Task<Uri> ServiceAsync(CancellationToken cancel)
    {
        if (_service is { } known)
        {
            return known;
        }
        Uri address;
        try
        {
            address = await _options.FindServiceAddress!().WaitAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new HttpRequestException("The service did not start: " + e.GetBaseException().Message, e);
        }
        return UseService(address);
    }

    private Uri UseService(Uri address)
    {
        lock (_sessions)
        {
            if (_service is { } known)
            {
                return known;
            }
            if (_sessions.Load(address) is { } session)
            {
                _token = session.sessionToken;
                _storedPlayerId = session.playerId;
            }
            _service = address;
            return address;
        }
    }

    private static BackendResponse Refusal(HttpStatusCode status, JsonObject? json, string text, string? requestId)
    {
        var errors = new JsonObject
        {
            ["error"] = ReadString(json, "error") is { Length: > 0 } code ? code : "http_" + (int)status,
            ["message"] = ReadString(json, "title") ?? ReadString(json, "message") ?? status.ToString(),
            ["status"] = (int)status,
        };
        if (requestId is not null)
        {
            errors["requestId"] = requestId;
        }
        return new BackendResponse
        {
            HasErrors = true,
            Errors = errors,
            JSONString = json is null ? errors.ToJsonString() : text,
            Body = json,
            Status = (int)status,
            RequestId = requestId,
        };
    }

    private async Task<byte[]> ReadLimitedAsync(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is { } length && length > _options.MaxAnswerBytes)
        {
            throw new AnswerTooLargeException();
        }
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > _options.MaxAnswerBytes)
            {
                throw new AnswerTooLargeException();
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    // The service no longer knows this token: forget it and tell the game it is logged out, so
    // the availability handler logs in again.
    private void SessionRejected(string token)
    {
        if (!ReferenceEquals(Interlocked.CompareExchange(ref _token, null, token), token))
        {
            return;
        }
        _storedPlayerId = null;
        TryClearSession();
        _queue.Post(() =>
        {
            PlayerId = null;
            _log.Log("backend session rejected; logging in again", LogType.Warning);
            if (IsAvailable)
            {
                AvailabilityChanged?.Invoke(true);
            }
        });
    }

    private void TryClearSession()
    {
        try
        {
            _sessions.Clear();
        }
        catch (IOException e)
        {
            _log.Log("session not cleared: " + e.Message, LogType.Warning);
        }
    }

    internal static JsonObject? TryParseObject(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static string? ReadString(JsonObject? json, string name) =>
        json is not null && json.TryGetPropertyValue(name, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    internal static bool ReadBool(JsonObject? json, string name) =>
        json is not null && json.TryGetPropertyValue(name, out var node) && node is JsonValue v && v.TryGetValue<bool>(out var b) && b;

    private sealed class AnswerTooLargeException : Exception
    {
        public AnswerTooLargeException() : base("The answer is larger than allowed.")
        {
        }
    }
}
