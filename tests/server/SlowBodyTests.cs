/*
 * Sends a request whose body never finishes and expects the server to end it with 408, once for
 * the events route and once for an upload. It speaks raw TCP, because it must announce more bytes
 * than it sends.
 */
using System.Net.Sockets;
using System.Text;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>Slow bodies, a class of their own: each waits out the server's grace period, beside the other classes.</summary>
public sealed class SlowBodyTests
{
    public static TheoryData<string, bool> SlowBodies => Stores.Cross([false, true]);

    [Theory]
    [MemberData(nameof(SlowBodies))]
    public async Task A_body_that_arrives_too_slowly_is_cut_off_with_408(string store, bool upload)
    {
        // A backend of its own, because the shortened grace period would affect other tests.
        await using var backend = await TestBackend.StartAsync(store, TestBackend.NewClock(), configure: o => o.RequestBodyGrace = TimeSpan.FromSeconds(2));
        var p = await backend.LoginAsync();
        var route = BackendRoutes.Events;
        var contentType = "application/json";
        if (upload)
        {
            using var address = await backend.SendAsync(HttpMethod.Post, BackendRoutes.UploadAddress, null, p);
            // Only the path is needed, since the socket connects to the host directly.
            route = new Uri((await TestBackend.ReadAsync<UploadAddressAnswer>(address)).url).AbsolutePath;
            contentType = "multipart/form-data; boundary=b0undary";
        }

        using var tcp = new TcpClient();
        await tcp.ConnectAsync(backend.Host.Address.Host, backend.Host.Address.Port);
        var stream = tcp.GetStream();
        // Announces 5000 bytes but sends 12, the boundary line, so the server keeps waiting for
        // the rest.
        var head = $"POST {route} HTTP/1.1\r\nHost: x\r\nAuthorization: Bearer {p.Token}\r\nContent-Type: {contentType}\r\nContent-Length: 5000\r\n\r\n--b0undary\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        // Nothing more is sent: the server gives up after its grace period.
        using var reader = new StreamReader(stream);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var statusLine = await reader.ReadLineAsync(timeout.Token);

        Assert.StartsWith("HTTP/1.1 408", statusLine, StringComparison.Ordinal);
        // Returns only when the server closes the connection, so a connection left open fails by
        // timeout.
        var rest = await reader.ReadToEndAsync(timeout.Token);
        Assert.Contains($"\"error\":\"{ErrorCodes.Timeout}\"", rest, StringComparison.Ordinal);
        // A slow client must not be logged as a server error.
        MalformedRequestTests.AssertNoErrorLogged(backend);
    }
}
