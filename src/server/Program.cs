using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Server.Hosting;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server;

/// <summary>
/// The standalone service:
///   dotnet run --project src/server -- --urls http://127.0.0.1:PORT --store sqlite:FILE|postgres:CONNECTION --content DIR --data DIR
/// The same keys (Urls, Store, Content, Data, LogFormat, LogLevel, LoginBurst, LoginsPerMinute,
/// MaxUploadBytes) can come from appsettings.json in the working folder or from environment
/// variables prefixed VOSTREL_.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var settings = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
            .AddEnvironmentVariables("VOSTREL_")
            .AddCommandLine(args, new Dictionary<string, string>
            {
                ["--urls"] = "Urls", ["--store"] = "Store", ["--content"] = "Content", ["--data"] = "Data", ["--log-format"] = "LogFormat",
                ["--log-level"] = "LogLevel", ["--login-burst"] = "LoginBurst", ["--logins-per-minute"] = "LoginsPerMinute",
                ["--max-upload-bytes"] = "MaxUploadBytes",
            })
            .Build();

        var options = new BackendOptions
        {
            Urls = settings["Urls"] ?? "http://127.0.0.1:5080",
            ContentFolder = settings["Content"] ?? "content",
            DataFolder = settings["Data"] ?? Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Vostrel Stitch", "backend"),
            JsonLogs = !string.Equals(settings["LogFormat"], "text", StringComparison.OrdinalIgnoreCase),
            HandleConsoleSignals = true,
        };
        if (!TrySetting<LogLevel>(settings, "LogLevel", (string t, out LogLevel v) => Enum.TryParse(t, true, out v), v => options.MinimumLogLevel = v)
            || !TrySetting<int>(settings, "LoginBurst", int.TryParse, v => options.LoginBurst = v)
            || !TrySetting<int>(settings, "LoginsPerMinute", int.TryParse, v => options.LoginsPerMinute = v)
            || !TrySetting<long>(settings, "MaxUploadBytes", long.TryParse, v => options.MaxUploadBytes = v))
        {
            return 2;
        }
        if (settings["Store"] is { Length: > 0 } store)
        {
            if (!StoreLocation.TryParse(store, out var location, out var error))
            {
                ConsoleLog.Error("error: --store: " + error);
                return 2;
            }
            options.Store = location;
        }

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

    private delegate bool Parser<T>(string text, out T value);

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
