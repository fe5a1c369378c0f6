using System.Collections.Concurrent;

namespace Vostrel.Stitch.Tests.Backend;

/// <summary>
/// Passes requests to the real sockets and remembers each one's method, path and body; the answer
/// of a request can be held back, so answers arrive in an order the test chooses.
/// </summary>
public sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    private readonly ConcurrentQueue<(Func<string, bool> Matches, Task Release, TaskCompletionSource Held)> _holds = new();

    public ConcurrentQueue<(string Method, string Path, string Body)> Requests { get; } = new();

    /// <summary>
    /// Holds the answer of the next request whose body <paramref name="matches"/> until
    /// <paramref name="release"/> completes; the task returned completes once that answer has come
    /// from the service and is being held.
    /// </summary>
    public Task HoldAnswer(Func<string, bool> matches, Task release)
    {
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _holds.Enqueue((matches, release, held));
        return held.Task;
    }

    public int Count(string pathPart) => Requests.Count(r => r.Path.Contains(pathPart, StringComparison.Ordinal));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        Requests.Enqueue((request.Method.Method, request.RequestUri!.AbsolutePath, body));
        var answer = await base.SendAsync(request, cancellationToken);
        if (_holds.TryPeek(out var hold) && hold.Matches(body) && _holds.TryDequeue(out _))
        {
            hold.Held.SetResult();
            await hold.Release.WaitAsync(cancellationToken);
        }
        return answer;
    }
}
