namespace Vostrel.Stitch.Backend;

/// <summary>How the backend client reaches its service.</summary>
public sealed class BackendClientOptions
{
    /// <summary>The service's base address, for example http://127.0.0.1:5080/, when it is known up front.</summary>
    public Uri? ServiceAddress { get; init; }

    /// <summary>
    /// For a service that is still starting (the embedded one) when <see cref="ServiceAddress"/>
    /// is not given: the address it will listen on. Asked again by each request until it has given
    /// one, so a start tried again after a failure is found; a failed start answers the request as
    /// a service that is unavailable.
    /// </summary>
    public Func<Task<Uri>>? FindServiceAddress { get; init; }

    /// <summary>The data folder; the session is kept under "Backend" in it.</summary>
    public required string DataFolder { get; init; }

    /// <summary>A request without an answer by then ends with a timeout error.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The limit for downloads of stored files.</summary>
    public TimeSpan DownloadTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How often the service is checked while it answers.</summary>
    public TimeSpan ProbeInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the service is checked while it does not answer.</summary>
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The largest answer or download accepted, bytes.</summary>
    public long MaxAnswerBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>For tests that route requests through their own handler; null uses sockets.</summary>
    public HttpMessageHandler? Handler { get; init; }
}
