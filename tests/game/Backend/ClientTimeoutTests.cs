/*
 * Checks the error answers a BackendClient gives when the service is silent, when nothing listens
 * at its address, and when no session exists. Requests go through Deliver, which hands the answer
 * to a callback as the GameLoop runs frames, so each test waits for the answer variable to be
 * filled and then reads its error code.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Tests.Backend;

public sealed class ClientTimeoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets a folder of its own; Dispose
    /// looks for it first because it may not have been created.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "client-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public async Task ARequestWithoutAnAnswerEndsWithATimeoutError()
    {
        using var hole = new BlackHole();
        var loop = new GameLoop();
        var log = new RecordingLog();
        await using var client = new BackendClient(
            new BackendClientOptions { ServiceAddress = hole.Address, DataFolder = _folder, RequestTimeout = TimeSpan.FromMilliseconds(300) },
            loop.Queue, log);
        BackendResponse? answer = null;
        // Started before the request is made, so the measured time covers the whole wait.
        var clock = Stopwatch.StartNew();
        client.Deliver(client.DeviceAuthenticationAsync("device-0001", "device-0001"), r => answer = r);

        await loop.Until(() => answer is not null, "the timeout answer");

        Assert.True(answer!.HasErrors);
        Assert.Equal(BackendResponse.TimeoutError, answer.ErrorCode);
        // The lower bound sits just under the 0.3 second timeout and shows that the answer was not
        // immediate; the upper one leaves room for a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 5);
        Assert.False(client.IsAuthenticated);
    }

    [Fact]
    public async Task AnUnreachableServiceAnswersWithAnError()
    {
        var loop = new GameLoop();
        await using var client = new BackendClient(
            new BackendClientOptions { ServiceAddress = new Uri($"http://127.0.0.1:{FreePort()}/"), DataFolder = _folder },
            loop.Queue, new RecordingLog());
        BackendResponse? answer = null;
        client.Deliver(client.DeviceAuthenticationAsync("device-0001", "device-0001"), r => answer = r);
        await loop.Until(() => answer is not null, "the error answer");
        Assert.Equal(BackendResponse.UnavailableError, answer!.ErrorCode);
    }

    [Fact]
    public async Task LogEventsWithoutASessionAreRefusedWithTheirRequestId()
    {
        var loop = new GameLoop();
        await using var client = new BackendClient(
            new BackendClientOptions { ServiceAddress = new Uri($"http://127.0.0.1:{FreePort()}/"), DataFolder = _folder },
            loop.Queue, new RecordingLog());
        BackendResponse? answer = null;
        // No id is given here, yet the refusal must find one of 32 characters on the request and
        // repeat it in the error JSON.
        var request = new LogEventRequest { eventKey = EventKeys.GetBombs };
        client.Deliver(client.LogEventAsync(request), r => answer = r);
        await loop.Until(() => answer is not null, "the refusal");
        Assert.Equal(ErrorCodes.Unauthorized, answer!.ErrorCode);
        Assert.Equal(32, request.requestId.Length);
        Assert.Contains(request.requestId, answer.ErrorsJson, StringComparison.Ordinal);
    }

    internal static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is disposed on return, after
        // the port was read, so nothing listens there when the client connects.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
