/*
 * Builds the service's options from a settings file, the environment and the command line, then
 * runs a BackendHost until it shuts down. Main reads everything before the host is created, so a
 * bad value ends the process without opening anything. The exit code tells the cases apart: 2 for
 * a setting that does not parse, 1 for a failed start, 0 after a normal shutdown. TrySetting
 * handles the typed settings and leaves the default of BackendOptions in place when a key is
 * missing.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Server.Hosting;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server;

/// <summary>
/// The standalone service:
///   dotnet run --project src/server -- --urls http://127.0.0.1:PORT --store sqlite:FILE|postgres:CONNECTION --content DIR --data DIR
/// The same keys (Urls, Store, Content, Data, LogFormat, LogLevel, LoginBurst, LoginsPerMinute,
/// MaxUploadBytes, PublicAddress, and the per-player limits MaxUploadsPerDay, MaxUploadBytesPerDay,
/// MaxAnalyticsPerDay, AnalyticsRetentionDays, MaxSessionsPerPlayer, IdempotencyRetentionDays,
/// PruneIntervalMinutes, MaxStreamsPerPlayer, MaxSupportMessagesPerDay, and OperatorKey, which opens the
/// operator routes and is best given by environment) can come from appsettings.json in the working
/// folder, from environment variables prefixed VOSTREL_ or as --Key value.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // A source added later overrides an earlier one, so a Store on the command line wins over
        // the environment, and that over the file. The map is needed for hyphenated switches:
        // without it "--log-format" would set a key "log-format" that nothing reads. Switches
        // without an entry, such as --MaxUploadsPerDay, already match their key.
        var settings = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
            .AddEnvironmentVariables("VOSTREL_")
            .AddCommandLine(args, new Dictionary<string, string>
            {
                ["--urls"] = "Urls", ["--store"] = "Store", ["--content"] = "Content", ["--data"] = "Data", ["--log-format"] = "LogFormat",
                ["--log-level"] = "LogLevel", ["--login-burst"] = "LoginBurst", ["--logins-per-minute"] = "LoginsPerMinute",
                ["--max-upload-bytes"] = "MaxUploadBytes", ["--public-address"] = "PublicAddress",
            })
            .Build();

        // The fallbacks here replace only a missing value; an empty string counts as set. Logs are
        // JSON unless LogFormat is "text" in any casing, so an unknown format also gives JSON.
        var options = new BackendOptions
        {
            Urls = settings["Urls"] ?? "http://127.0.0.1:5080",
            ContentFolder = settings["Content"] ?? "content",
            DataFolder = settings["Data"] ?? Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Vostrel Stitch", "backend"),
            JsonLogs = !string.Equals(settings["LogFormat"], "text", StringComparison.OrdinalIgnoreCase),
            HandleConsoleSignals = true,
        };
        // The chain stops at the first value that does not parse, so one run reports one bad
        // setting. A negative PruneIntervalMinutes is raised to zero: -5 gives a zero interval.
        if (!TrySetting<LogLevel>(settings, "LogLevel", (string t, out LogLevel v) => Enum.TryParse(t, true, out v), v => options.MinimumLogLevel = v)
            || !TrySetting<int>(settings, "LoginBurst", int.TryParse, v => options.LoginBurst = v)
            || !TrySetting<int>(settings, "LoginsPerMinute", int.TryParse, v => options.LoginsPerMinute = v)
            || !TrySetting<long>(settings, "MaxUploadBytes", long.TryParse, v => options.MaxUploadBytes = v)
            || !TrySetting<Uri>(settings, "PublicAddress", TryHttpAddress, v => options.PublicAddress = v)
            || !TrySetting<int>(settings, "MaxUploadsPerDay", int.TryParse, v => options.MaxUploadsPerDay = v)
            || !TrySetting<long>(settings, "MaxUploadBytesPerDay", long.TryParse, v => options.MaxUploadBytesPerDay = v)
            || !TrySetting<int>(settings, "MaxAnalyticsPerDay", int.TryParse, v => options.MaxAnalyticsPerDay = v)
            || !TrySetting<int>(settings, "AnalyticsRetentionDays", int.TryParse, v => options.AnalyticsRetentionDays = v)
            || !TrySetting<int>(settings, "MaxSessionsPerPlayer", int.TryParse, v => options.MaxSessionsPerPlayer = v)
            || !TrySetting<int>(settings, "IdempotencyRetentionDays", int.TryParse, v => options.IdempotencyRetentionDays = v)
            || !TrySetting<int>(settings, "PruneIntervalMinutes", int.TryParse, v => options.PruneInterval = TimeSpan.FromMinutes(Math.Max(0, v)))
            || !TrySetting<int>(settings, "MaxStreamsPerPlayer", int.TryParse, v => options.MaxStreamsPerPlayer = v)
            || !TrySetting<int>(settings, "MaxSupportMessagesPerDay", int.TryParse, v => options.MaxSupportMessagesPerDay = v))
        {
            return 2;
        }
        // A missing key becomes the empty string, for which RequireOperator answers 403 on the
        // operator routes.
        options.OperatorKey = settings["OperatorKey"] ?? "";
        if (settings["Store"] is { Length: > 0 } store)
        {
            if (!StoreLocation.TryParse(store, out var location, out var error))
            {
                ConsoleLog.Error("error: --store: " + error);
                return 2;
            }
            options.Store = location;
        }

        // Disposed on both ways out below, after a failed start as well as after shutdown.
        await using var host = new BackendHost(options);
        try
        {
            await host.StartAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ConsoleLog.Error("error: the backend could not start: " + e.Message);
            return 1;
        }
        await host.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>
    /// Func cannot declare an out parameter; this shape lets int.TryParse and long.TryParse be
    /// passed as they are.
    /// </summary>
    private delegate bool Parser<T>(string text, out T value);

    private static bool TryHttpAddress(string text, out Uri value) =>
        Uri.TryCreate(text, UriKind.Absolute, out value!) && (value.Scheme == Uri.UriSchemeHttp || value.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// False only when a value is present and does not parse. A missing or empty one returns true
    /// without calling apply, so "LoginBurst" set to "" keeps the default while "abc" prints an
    /// error and stops the start.
    /// </summary>
    private static bool TrySetting<T>(IConfiguration settings, string key, Parser<T> parse, Action<T> apply)
    {
        if (settings[key] is not { Length: > 0 } text)
        {
            return true;
        }
        if (!parse(text, out var value))
        {
            ConsoleLog.Error($"error: {key}: '{text}' is not valid");
            return false;
        }
        apply(value);
        return true;
    }
}
