/*
 * Keeps the client's link to the service alive in a loop that probes the health route, resumes a
 * stored session, reports changes of availability and sees that one message stream is open. The
 * stream runs as its own task, splits the server-sent events into messages and ends on any
 * failure, after which the loop opens another. The two share _streaming, the flag that prevents a
 * second stream, and both read _token. Results for the rest of the program are posted to _queue
 * rather than delivered on these tasks.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Backend;

public sealed partial class BackendClient
{
    /// <summary>
    /// 1 while a stream task is claimed or running, else 0. The monitor sets it and the stream
    /// clears it as it ends.
    /// </summary>
    private int _streaming;

    private async Task MonitorAsync(CancellationToken stop)
    {
        // Null differs from both outcomes, so the first probe is reported even when it fails.
        bool? reported = null;
        while (!stop.IsCancellationRequested)
        {
            var up = await ProbeAsync(stop).ConfigureAwait(false);
            if (up && _token is { } token && _storedPlayerId is { } storedId)
            {
                // A session kept from an earlier run is resumed once the service answers.
                _storedPlayerId = null;
                var account = await AccountDetailsAsync().ConfigureAwait(false);
                // If the token was replaced while the request ran, the answer belongs to an old
                // session and is ignored.
                if (!account.HasErrors && ReferenceEquals(_token, token))
                {
                    var id = ReadString(account.Body, "userId") is { Length: > 0 } userId ? userId : storedId;
                    _queue.Post(() => SetAuthenticated(id));
                }
                else if (account.HasErrors && account.Status != (int)HttpStatusCode.Unauthorized)
                {
                    // Any error but a 401 may pass, so the id is put back for another try and the
                    // service counts as down for this round. After a 401 the id stays cleared and
                    // the resume is not repeated.
                    _storedPlayerId = storedId;
                    up = false;
                }
            }
            if (up != reported)
            {
                reported = up;
                var state = up;
                _queue.Post(() =>
                {
                    IsAvailable = state;
                    AvailabilityChanged?.Invoke(state);
                });
            }
            // Claims the flag in one atomic step before the task starts, so a later round cannot
            // open a second stream.
            if (up && _token is not null && Interlocked.CompareExchange(ref _streaming, 1, 0) == 0)
            {
                // The task gets no cancellation token because one already cancelled would stop it
                // from starting, and its finally block would never clear the flag.
                _ = Task.Run(() => StreamMessagesAsync(stop), CancellationToken.None);
            }
            try
            {
                // Ends early when _probeNow is signalled; otherwise the next probe follows after
                // the interval for the current state.
                await _probeNow.WaitAsync(up ? _options.ProbeInterval : _options.RetryInterval, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }

    private async Task<bool> ProbeAsync(CancellationToken stop)
    {
        // Cancelled by a stop or by the timeout, whichever comes first. Either gives false, and
        // the monitor notices a stop by itself.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        limit.CancelAfter(_options.RequestTimeout);
        try
        {
            var service = await ServiceAsync(limit.Token).ConfigureAwait(false);
            using var answer = await _http.GetAsync(new Uri(service, BackendRoutes.Health), limit.Token).ConfigureAwait(false);
            return answer.StatusCode == HttpStatusCode.OK;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return false;
        }
    }

    // Reads the server-sent events of this player's script messages until the stream ends; the
    // monitor opens it again at its next check.
    private async Task StreamMessagesAsync(CancellationToken stop)
    {
        try
        {
            var token = _token;
            if (token is null || _service is not { } service)
            {
                return;
            }
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(service, BackendRoutes.MessageStream));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
            // Returns once the headers are in; waiting for the whole body would hold back messages
            // until the stream closed.
            using var answer = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
            if (answer.StatusCode == HttpStatusCode.Unauthorized)
            {
                // Passes the token this request used, as the field may have changed since.
                SessionRejected(token);
                return;
            }
            if (answer.StatusCode != HttpStatusCode.OK)
            {
                return;
            }
            await using var stream = await answer.Content.ReadAsStreamAsync(stop).ConfigureAwait(false);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var data = new StringBuilder();
            while (await reader.ReadLineAsync(stop).ConfigureAwait(false) is { } line)
            {
                // A blank line ends an event. The lines "data: a", "data: b" and a blank one
                // dispatch "a" and "b" joined by a line break. Other fields are ignored, and an
                // event cut off by the end of the stream is dropped.
                if (line.Length == 0)
                {
                    Dispatch(data.ToString());
                    data.Clear();
                }
                else if (line.StartsWith("data:", StringComparison.Ordinal))
                {
                    if (data.Length > 0)
                    {
                        data.Append('\n');
                    }
                    data.Append(line.AsSpan(5).TrimStart(' '));
                    if (data.Length > 1024 * 1024)
                    {
                        // A message this large is not one of ours; drop the stream rather than grow.
                        return;
                    }
                }
            }
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The monitor opens the stream again when the service answers.
        }
        finally
        {
            // Runs on every way out, early returns included; without it the monitor would never
            // open another stream.
            Volatile.Write(ref _streaming, 0);
        }
    }

    private void Dispatch(string data)
    {
        // Blank lines with no data before them carry no message.
        if (data.Length == 0)
        {
            return;
        }
        // An unreadable message is logged and dropped, and the stream goes on with the next.
        if (!JsonRecords.TryFromJson<ScriptMessage>(data, out var message, out var error))
        {
            _log.Log("script message not read: " + error, LogType.Warning);
            return;
        }
        _queue.Post(() => ScriptMessageReceived?.Invoke(message));
    }
}
