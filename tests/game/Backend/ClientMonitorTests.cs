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
        client.Start();
        await loop.Until(() => service.Probes > 0, "the first availability check");
        await loop.For(0.3);

        Assert.Equal(1, service.Probes);
    }

    private sealed class CountingHandler : HttpMessageHandler
    {
        private int _probes;

        public int Probes => Volatile.Read(ref _probes);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.RequestUri!.AbsolutePath == BackendRoutes.Health)
            {
                Interlocked.Increment(ref _probes);
            }
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable));
        }
    }
}
