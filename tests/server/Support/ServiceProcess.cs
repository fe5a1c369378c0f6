/*
 * Runs the server's dll in a child process, for tests that need the service as it is started from
 * a command line. StartAsync launches it on port 0, gathers both output streams in one queue and
 * waits for the line that announces the address, from which it builds the HTTP client. If the
 * process ends or stays silent for too long, the start fails with the output so far. Disposal
 * closes the client first and then kills the process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Vostrel.Stitch.Server.Tests.Support;

/// <summary>
/// The service as a process of its own, started as an operator starts it, on a loopback port it
/// picks itself; killed when disposed.
/// </summary>
public sealed partial class ServiceProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Shared with the output handlers set up in StartAsync, which go on adding lines for as long
    /// as the process writes.
    /// </summary>
    private readonly ConcurrentQueue<string> _output;

    private ServiceProcess(Process process, ConcurrentQueue<string> output, Uri address)
    {
        _process = process;
        _output = output;
        Http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public HttpClient Http { get; }

    /// <summary>What the process wrote so far, for a failure's message.</summary>
    public string Output => string.Join('\n', _output);

    [GeneratedRegex(@"listening on (http://\S+/)")]
    private static partial Regex ListeningLine();

    public static async Task<ServiceProcess> StartAsync(string store, string content, string data)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vostrel.Stitch.Server.dll");
        // The dotnet command line sets this variable to its own path, so the child runs on the
        // same host; unset or empty, "dotnet" is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // The arguments go in as a list, so paths with spaces need no quoting.
        var start = new ProcessStartInfo(dotnet,
        [
            dll, "--urls", "http://127.0.0.1:0", "--store", store, "--content", content, "--data", data,
            "--log-format", "text", "--log-level", "Information",
        ])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var output = new ConcurrentQueue<string>();
        // Continuations run asynchronously so that the waiting StartAsync does not resume on the
        // thread that is reading the output.
        var address = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the service did not start");
        // Both streams call this, possibly at the same time, hence the concurrent queue. A null
        // line marks the end of a stream.
        void Line(string? line)
        {
            if (line is null)
            {
                return;
            }
            output.Enqueue(line);
            if (ListeningLine().Match(line) is { Success: true } m)
            {
                // TrySetResult, because a second matching line must not throw inside the handler.
                address.TrySetResult(new Uri(m.Groups[1].Value));
            }
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        // Reading starts after the handlers are attached, so no line is missed, and goes on to the
        // end, since a full pipe would block the child.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var exited = process.WaitForExitAsync();
            // Whichever comes first decides: the address, the end of the process or 60 seconds.
            var first = await Task.WhenAny(address.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
            if (first != address.Task)
            {
                throw new InvalidOperationException("the service did not come up: " + string.Join('\n', output));
            }
            return new ServiceProcess(process, output, await address.Task);
        }
        catch
        {
            // No caller holds the process yet, so a failed start has to end it here.
            await StopAsync(process);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await StopAsync(_process);
    }

    private static async Task StopAsync(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        // Waiting for the end before disposing means the process no longer holds its files when
        // the caller cleans up.
        await process.WaitForExitAsync();
        process.Dispose();
    }
}
