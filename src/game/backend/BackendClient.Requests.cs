/*
 * Turns each operation of the backend service into a BackendResponse. Most methods give SendAsync
 * a route, an optional body and a reader; SendAsync adds the session token, enforces the time
 * limit and calls the reader only for a 200 answer holding a JSON object.
 * DeviceAuthenticationAsync must succeed, or a stored session be loaded, before the authorized
 * calls can reach the service, because it sets the token they share. Stored files take two steps:
 * one request obtains an address, then DownloadAsync or UploadAsync talks to that address
 * directly, with its own time limit and error handling.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Backend;

public sealed partial class BackendClient
{
    /// <summary>Anonymous device login; on success the session is kept for later runs.</summary>
    public async Task<BackendResponse> DeviceAuthenticationAsync(string deviceId, string displayName)
    {
        var request = new DeviceLoginRequest { deviceId = deviceId, displayName = displayName };
        // Sent without a token, since none may exist yet; a 401 here therefore does not go through
        // SessionRejected and leaves a held session alone.
        var response = await SendAsync(HttpMethod.Post, BackendRoutes.DeviceLogin, request, authorized: false, (json, text) =>
        {
            var token = ReadString(json, "sessionToken") ?? "";
            var playerId = ReadString(json, "playerId") ?? "";
            // A 200 answer lacking either value, or holding it as something other than a string,
            // becomes an error, so the code after the await never stores half a session.
            if (token.Length == 0 || playerId.Length == 0)
            {
                return BackendResponse.Error(BackendResponse.MalformedError, "The login answer has no session.", 200);
            }
            return new BackendResponse
            {
                JSONString = text,
                Body = json,
                Status = 200,
                NewPlayer = ReadBool(json, "newPlayer"),
            };
        }).ConfigureAwait(false);
        if (!response.HasErrors)
        {
            // Neither read can give null here: the reader above has already turned a missing or
            // empty value into an error answer.
            var token = ReadString(response.Body, "sessionToken")!;
            var playerId = ReadString(response.Body, "playerId")!;
            // Set on this thread at once, so authorized requests work as soon as the login task
            // ends, while PlayerId and IsAuthenticated change only when the main thread runs the
            // queue.
            _token = token;
            try
            {
                // SendAsync has resolved the service address by now, so it is known here. It is
                // stored with the session because UseService loads sessions by address.
                _sessions.Save(new SessionStore.Session { service = ServiceAddress?.ToString() ?? "", playerId = playerId, sessionToken = token });
            }
            catch (IOException e)
            {
                // A failed write does not fail the login: the token stays in memory and serves for
                // the rest of this run.
                _log.Log("session not kept: " + e.Message, Engine.Diagnostics.LogType.Warning);
            }
            // Posted before the caller's handler, so the handler already sees the session. The
            // login reports through that handler alone; raising the authentication event as well
            // would make every login fetch the account twice.
            _queue.Post(() => PlayerId = playerId);
        }
        return response;
    }

    /// <summary>The whole account of the logged-in player; its keys are those of the account record.</summary>
    public Task<BackendResponse> AccountDetailsAsync() =>
        SendAsync(HttpMethod.Get, BackendRoutes.Account, null, authorized: true, Plain);

    /// <summary>A named event for its server script; the request gets a fresh id unless it has one.</summary>
    public Task<BackendResponse> LogEventAsync(LogEventRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.IsNullOrEmpty(request.requestId))
        {
            // The id is written into the caller's object, so sending the same object again repeats
            // the id. The "N" format gives 32 hex digits without hyphens.
            request.requestId = Guid.NewGuid().ToString("N");
        }
        // One local copy feeds the reader, the error answers and SendAsync's timeout log line, so
        // they agree even if the caller changes the object meanwhile.
        var requestId = request.requestId;
        return SendAsync(HttpMethod.Post, BackendRoutes.Events, request, authorized: true, (json, text) =>
        {
            var scriptData = json["scriptData"] as JsonObject;
            // A script can fail although HTTP succeeded, so Refusal never sees this case. For
            // example, a 200 answer with hasErrors true and error "X" gives HasErrors, Status 200
            // and an empty message, and Deliver picks the error handler.
            if (ReadBool(json, "hasErrors"))
            {
                var errors = new JsonObject
                {
                    ["error"] = ReadString(json, "error") ?? "",
                    ["message"] = ReadString(json, "message") ?? "",
                    ["requestId"] = requestId,
                };
                return new BackendResponse { HasErrors = true, Errors = errors, JSONString = text, Body = json, Status = 200, ScriptData = scriptData, RequestId = requestId };
            }
            return new BackendResponse { JSONString = text, Body = json, Status = 200, ScriptData = scriptData, RequestId = requestId };
        }, requestId);
    }

    /// <summary>
    /// Properties is an empty object when the answer has none, so callers can look up keys without
    /// a null check.
    /// </summary>
    public Task<BackendResponse> PropertySetAsync(string name) =>
        SendAsync(HttpMethod.Get, BackendRoutes.PropertySetOf(name), null, authorized: true, (json, text) =>
            new BackendResponse { JSONString = text, Body = json, Status = 200, Properties = json["properties"] as JsonObject ?? [] });

    public Task<BackendResponse> RemoteConfigAsync() =>
        SendAsync(HttpMethod.Get, BackendRoutes.RemoteConfig, null, authorized: true, Plain);

    /// <summary>
    /// The POST carries no body. Url is null when the answer lacks one, and that still counts as
    /// success, so check it before calling UploadAsync.
    /// </summary>
    public Task<BackendResponse> UploadAddressAsync() =>
        SendAsync(HttpMethod.Post, BackendRoutes.UploadAddress, null, authorized: true, (json, text) =>
            new BackendResponse { JSONString = text, Body = json, Status = 200, Url = ReadString(json, "url") });

    public Task<BackendResponse> DownloadableAddressAsync(string shortCode) =>
        SendAsync(HttpMethod.Get, BackendRoutes.FileAddressOf(shortCode), null, authorized: true, (json, text) =>
        {
            DateTimeOffset? lastModified = null;
            // A missing or unreadable stamp leaves LastModified null instead of failing the
            // request; the invariant culture keeps parsing independent of the player's locale.
            if (ReadString(json, "lastModified") is { } stamp
                && DateTimeOffset.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
            {
                lastModified = parsed;
            }
            return new BackendResponse
            {
                JSONString = text,
                Body = json,
                Status = 200,
                Url = ReadString(json, "url"),
                LastModified = lastModified,
                Preview = ReadBool(json, "preview"),
            };
        });

    /// <summary>
    /// The batch id doubles as the request id, so a refused or timed-out batch can be recognised
    /// from its error answer.
    /// </summary>
    public Task<BackendResponse> AnalyticsAsync(AnalyticsRequest batch) =>
        SendAsync(HttpMethod.Post, BackendRoutes.Analytics, batch, authorized: true, Plain, batch.batchId);

    public Task<BackendResponse> PushRegistrationAsync(string deviceOs, string pushId) =>
        SendAsync(HttpMethod.Post, BackendRoutes.PushRegistration, new PushRegistrationRequest { deviceOS = deviceOs, pushId = pushId }, authorized: true, Plain);

    /// <summary>A message to support with the id of the uploaded log (empty when there is none).</summary>
    public Task<BackendResponse> SupportMessageAsync(SupportMessageRequest message) =>
        SendAsync(HttpMethod.Post, BackendRoutes.SupportMessages, message, authorized: true, Plain);

    /// <summary>The player's support messages with the operator's answers, newest first, under "messages".</summary>
    public Task<BackendResponse> SupportMessagesAsync() =>
        SendAsync(HttpMethod.Get, BackendRoutes.SupportMessages, null, authorized: true, Plain);

    /// <summary>A new push token for the player on <paramref name="topic"/>; the last one stops addressing them.</summary>
    public Task<BackendResponse> PushTokenAsync(string topic) =>
        SendAsync(HttpMethod.Post, BackendRoutes.PushToken, new PushTokenRequest { topic = topic }, authorized: true, Plain);

    public Task<BackendResponse> MessageUpdateAsync(string messageId, string status) =>
        SendAsync(HttpMethod.Post, BackendRoutes.MessageUpdate, new MessageUpdateRequest { messageId = messageId, status = status }, authorized: true, Plain);

    /// <summary>Downloads a stored file from an address the service gave; the bytes are in <see cref="BackendResponse.Bytes"/>.</summary>
    public async Task<BackendResponse> DownloadAsync(string url)
    {
        // The scheme check is needed as well as the absolute one, since file paths can also parse
        // as absolute addresses. A null url ends here too.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            return BackendResponse.Error(ErrorCodes.BadRequest, "Not a download address.");
        }
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // The limit covers headers and body together; HttpClient's own timeout is infinite, so
        // nothing else ends a stalled transfer.
        limit.CancelAfter(_options.DownloadTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            // Paid pictures need the session; it goes only to the service itself, never to another host.
            if (_token is { } token && _service is { } service && Uri.Compare(address, service, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0)
            {
                // Scheme, host and port must all match, so the same host on another port gets no
                // token.
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            }
            // Returning after the headers lets ReadLimitedAsync refuse an oversized file before
            // its body is held in memory.
            using var answer = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (answer.StatusCode != HttpStatusCode.OK)
            {
                var text = await answer.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
                // A body that is not JSON still gives a usable error: a 404 with an HTML page
                // yields "http_404" and the message "NotFound".
                return Refusal(answer.StatusCode, TryParseObject(text), text, null);
            }
            var bytes = await ReadLimitedAsync(answer.Content, limit.Token).ConfigureAwait(false);
            return new BackendResponse { Status = 200, Bytes = bytes, LastModified = answer.Content.Headers.LastModified, Url = url };
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
        {
            return BackendResponse.Error(BackendResponse.TimeoutError, "The download did not finish in time.");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or AnswerTooLargeException)
        {
            // Cancellation by DisposeAsync lands here, because the filter above takes only
            // timeouts. Unlike SendAsync, no new service check is requested.
            return BackendResponse.Error(BackendResponse.UnavailableError, e.Message);
        }
    }

    /// <summary>Posts one file as the upload form (text field "someField", file field "file") to an upload address.</summary>
    public async Task<BackendResponse> UploadAsync(string url, string someField, string fileName, string contentType, byte[] bytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
        {
            return BackendResponse.Error(ErrorCodes.BadRequest, "Not an upload address.");
        }
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // Uploads share the download time limit.
        limit.CancelAfter(_options.DownloadTimeout);
        try
        {
            using var form = new MultipartFormDataContent
            {
                { new StringContent(someField), "someField" },
            };
            var file = new ByteArrayContent(bytes);
            // The content type must be well formed, such as image/png, because Parse throws a
            // FormatException otherwise.
            file.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            // The form owns its parts from here and disposes them with itself.
            form.Add(file, "file", fileName);
            using var answer = await _http.PostAsync(address, form, limit.Token).ConfigureAwait(false);
            var text = await answer.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            var json = TryParseObject(text);
            if (answer.StatusCode != HttpStatusCode.OK)
            {
                return Refusal(answer.StatusCode, json, text, null);
            }
            // Body is null when the answer is not a JSON object; unlike in SendAsync, a 200 alone
            // makes the upload a success.
            return new BackendResponse { JSONString = text, Body = json, Status = 200 };
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
        {
            return BackendResponse.Error(BackendResponse.TimeoutError, "The upload did not finish in time.");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return BackendResponse.Error(BackendResponse.UnavailableError, e.Message);
        }
    }

    /// <summary>
    /// Reader for answers that need no field picked out: callers look in Body themselves.
    /// </summary>
    private static BackendResponse Plain(JsonObject json, string text) => new() { JSONString = text, Body = json, Status = 200 };

    /// <summary>
    /// PlayerId is set before the event is raised, so handlers already see IsAuthenticated as true.
    /// Call it on the main thread, where both belong.
    /// </summary>
    private void SetAuthenticated(string playerId)
    {
        PlayerId = playerId;
        Authenticated?.Invoke(playerId);
    }
}
