/*
 * Checks how a BackendClient treats repeated starts and a service address that is not known yet.
 * Each test gives the client the nested CountingHandler, which records requests and answers 503 in
 * place of a network, and runs a GameLoop whose queue delivers the callbacks. The tests then read
 * the probe counter and the recorded addresses.
 */
using System.Net;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Tests.Backend;

public sealed class ClientMonitorTests
{
    [Fact]
    public async Task StartingAgainAfterTheSupportWindowWasDeclinedKeepsOneMonitor()
    {
        using var folder = new TempFolder("monitor-");
        using var service = new CountingHandler();
        var loop = new GameLoop();
        await using var client = new BackendClient(
            new BackendClientOptions
            {
                ServiceAddress = new Uri("http://127.0.0.1:9/"),
                DataFolder = folder.Path,
                Handler = service,
                // Only a monitor's first check happens in this test; each loop makes exactly one.
                ProbeInterval = TimeSpan.FromHours(1),
                RetryInterval = TimeSpan.FromHours(1),
            },
            loop.Queue, new RecordingLog());

        // The backend module's Init runs once at start and once more for each declined support window.
        client.Start();
        client.Start();
        // Each extra monitor would send a first check of its own, so three starts would show as 3
        // probes if the running monitor were not kept.
        client.Start();
        await loop.Until(() => service.Probes > 0, "the first availability check");
        // The wait above ends at the first check; these further frames give a surplus monitor time
        // to be counted.
        await loop.For(0.3);

        Assert.Equal(1, service.Probes);
    }

    [Fact]
    public async Task A_service_still_starting_holds_requests_until_it_listens_and_a_failed_start_is_asked_again()
    {
        using var folder = new TempFolder("pending-");
        using var service = new CountingHandler();
        var loop = new GameLoop();
        // The client's lambda captures this variable, not its value, so assigning a new source
        // later changes what the next request for the address gets.
        var start = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var client = new BackendClient(
            new BackendClientOptions { FindServiceAddress = () => start.Task, DataFolder = folder.Path, Handler = service },
            loop.Queue, new RecordingLog());

        BackendResponse? answer = null;
        client.Deliver(client.DeviceAuthenticationAsync("device-0001", "device-0001"), r => answer = r);
        await loop.For(0.2);
        // While the address task is pending, the request neither fails nor goes out.
        Assert.Null(answer);
        Assert.Null(client.ServiceAddress);

        start.SetException(new IOException("the store is locked"));
        await loop.Until(() => answer is not null, "the answer of a failed start");
        Assert.Equal(BackendResponse.UnavailableError, answer!.ErrorCode);
        // Nothing reached the handler, so the error came from the failed start and not from a 503.
        Assert.Empty(service.Seen);

        // The start tried again gives the address; the next request goes there.
        start = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        start.SetResult(new Uri("http://127.0.0.1:7001/"));
        answer = null;
        client.Deliver(client.DeviceAuthenticationAsync("device-0001", "device-0001"), r => answer = r);
        await loop.Until(() => answer is not null, "the answer of the started service");
        // The handler answers 503, which must give another code than a service that could not be
        // reached at all.
        Assert.NotEqual(BackendResponse.UnavailableError, answer!.ErrorCode);
        Assert.Equal(new Uri("http://127.0.0.1:7001/"), client.ServiceAddress);
        Assert.All(service.Seen, uri => Assert.Equal(7001, uri.Port));
        Assert.NotEmpty(service.Seen);
    }

    private sealed class CountingHandler : HttpMessageHandler
    {
        private int _probes;

        public int Probes => Volatile.Read(ref _probes);

        public System.Collections.Concurrent.ConcurrentQueue<Uri> Seen { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Recorded before the path is examined, so health checks are in the queue too and the
            // port check covers them.
            Seen.Enqueue(request.RequestUri!);
            if (request.RequestUri!.AbsolutePath == BackendRoutes.Health)
            {
                Interlocked.Increment(ref _probes);
            }
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable));
        }
    }
}
