/*
 * Accepts loopback connections and holds them open without reading or writing, so a client's
 * request can end only through the client's own timeout. The constructor starts listening and
 * launches the accept loop, which shares the list of held clients with Dispose under a lock.
 */
using System.Net;
using System.Net.Sockets;

namespace Vostrel.Stitch.Tests.Backend;

/// <summary>A loopback port that accepts connections and never answers.</summary>
public sealed class BlackHole : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _held = [];
    private readonly CancellationTokenSource _stop = new();

    public BlackHole()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    public void Dispose()
    {
        // Cancelling first ends the pending accept with an exception that the loop swallows, so no
        // error leaves the unawaited task.
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var client in _held)
            {
                client.Dispose();
            }
        }
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_held)
                {
                    _held.Add(client);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }
}
