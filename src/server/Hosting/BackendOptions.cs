using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Hosting;

/// <summary>How a <see cref="BackendHost"/> runs: where it listens, what it stores where, and its limits.</summary>
public sealed class BackendOptions
{
    /// <summary>Addresses to listen on, separated by ';'. Port 0 takes a free port (see <see cref="BackendHost.Address"/>).</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// The address clients reach the service at, when it is not the one it listens on (behind a
    /// proxy or load balancer): upload and download addresses are built from it.
    /// </summary>
    public Uri? PublicAddress { get; set; }

    /// <summary>The store; SQLite in <see cref="DataFolder"/> ("backend.db") when not set.</summary>
    public StoreLocation? Store { get; set; }

    /// <summary>The content folder to seed from at start (see Content/README.md); none leaves the store as it is.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>Where the SQLite file, the downloadable files and the uploads are kept.</summary>
    public string DataFolder { get; set; } = "backend-data";

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Largest uploaded file, bytes.</summary>
    public long MaxUploadBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>Largest body of any other request, bytes.</summary>
    public long MaxRequestBytes { get; set; } = 256 * 1024;

    /// <summary>A request body that arrives slower than this, after <see cref="RequestBodyGrace"/>, is cut off with 408.</summary>
    public double MinRequestBodyBytesPerSecond { get; set; } = 240;

    /// <summary>How long a request body may lag behind <see cref="MinRequestBodyBytesPerSecond"/>; more than one second.</summary>
    public TimeSpan RequestBodyGrace { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Logins one client address may make at once before it has to wait.</summary>
    public int LoginBurst { get; set; } = 20;

    /// <summary>Logins one client address regains per minute.</summary>
    public int LoginsPerMinute { get; set; } = 20;

    /// <summary>Uploads (and open upload addresses) one player may have per UTC day.</summary>
    public int MaxUploadsPerDay { get; set; } = 20;

    /// <summary>Bytes one player may upload per UTC day.</summary>
    public long MaxUploadBytesPerDay { get; set; } = 10 * 1024 * 1024;

    /// <summary>Analytics events stored per player per UTC day; a batch beyond it is refused whole (429).</summary>
    public int MaxAnalyticsPerDay { get; set; } = 2000;

    /// <summary>Days analytics events are kept.</summary>
    public int AnalyticsRetentionDays { get; set; } = 90;

    /// <summary>Sessions one player keeps; a new login ends the oldest beyond it.</summary>
    public int MaxSessionsPerPlayer { get; set; } = 5;

    /// <summary>Days the answer of an event is kept for replays of its request id.</summary>
    public int IdempotencyRetentionDays { get; set; } = 30;

    /// <summary>How often expired sessions and upload addresses, old answers and old analytics are removed; zero: only when asked (<see cref="BackendHost.PruneAsync"/>).</summary>
    public TimeSpan PruneInterval { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Message streams one player may hold open on this process; a new one closes the oldest.</summary>
    public int MaxStreamsPerPlayer { get; set; } = 3;

    /// <summary>
    /// The key the operator routes (support answers, push messages) require in the
    /// "X-Operator-Key" header; empty keeps those routes closed. Never built in: set it per deployment.
    /// </summary>
    public string OperatorKey { get; set; } = "";

    /// <summary>Support messages one player may send per UTC day.</summary>
    public int MaxSupportMessagesPerDay { get; set; } = 10;

    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>Console logs as one JSON object per line; plain lines otherwise.</summary>
    public bool JsonLogs { get; set; } = true;

    /// <summary>Where logs go instead of the console (the game passes its own).</summary>
    public ILoggerProvider? LoggerProvider { get; set; }

    /// <summary>The host stops on Ctrl+C and SIGTERM; off when it runs inside another program.</summary>
    public bool HandleConsoleSignals { get; set; }

    public string FilesFolder => Path.Combine(DataFolder, "files");

    public string UploadsFolder => Path.Combine(DataFolder, "uploads");
}
