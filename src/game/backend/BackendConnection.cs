using Microsoft.Extensions.Logging;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Server.Hosting;

namespace Vostrel.Stitch.Backend;

/// <summary>
/// Where the game's backend is: the service named by the setting "backendAddress", or, without
/// one, the embedded default: the service started in this process on 127.0.0.1 with SQLite in
/// the data folder, seeded from the shipped content folder.
/// </summary>
public sealed class BackendConnection : IAsyncDisposable
{
    /// <summary>The settings key holding the address of an operator's service.</summary>
    public const string AddressKey = "backendAddress";

    private readonly BackendHost? _host;

    private BackendConnection(Uri address, BackendHost? host)
    {
        Address = address;
        _host = host;
    }

    public Uri Address { get; }

    /// <summary>True when the service runs inside the game.</summary>
    public bool IsEmbedded => _host is not null;

    /// <summary>The embedded service, when there is one.</summary>
    public BackendHost? Host => _host;

    /// <summary>Reads the address setting (main thread) and starts the embedded service when there is none.</summary>
    public static async Task<BackendConnection> OpenAsync(SettingsStore settings, string dataFolder, string contentFolder, IAppLog? log = null, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        log ??= NullAppLog.Instance;
        if (ConfiguredAddress(settings) is { } address)
        {
            log.Log($"backend at {address}", LogType.Log);
            return new BackendConnection(address, null);
        }
        var configured = settings.GetString(AddressKey).Trim();
        if (configured.Length > 0)
        {
            log.Log($"backend address \"{configured}\" is not an http address; using the embedded service", LogType.Warning);
        }
        var host = new BackendHost(new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = Path.Combine(dataFolder, "Backend", "service"),
            ContentFolder = contentFolder,
            JsonLogs = false,
            MinimumLogLevel = LogLevel.Warning,
            HandleConsoleSignals = false,
        });
        try
        {
            var listening = await host.StartAsync(ct).ConfigureAwait(false);
            log.Log($"embedded backend at {listening}", LogType.Log);
            return new BackendConnection(listening, host);
        }
        catch
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The operator's service named by the setting, when it is a valid http address; null means the embedded service.</summary>
    public static Uri? ConfiguredAddress(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var configured = settings.GetString(AddressKey).Trim();
        return configured.Length > 0
            && Uri.TryCreate(configured.EndsWith('/') ? configured : configured + "/", UriKind.Absolute, out var address)
            && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
            ? address
            : null;
    }

    /// <summary>The SDK for this connection; its session is kept per service address in the data folder.</summary>
    public BackendClient CreateClient(string dataFolder, MainThreadQueue queue, IAppLog log) =>
        new(new BackendClientOptions { ServiceAddress = Address, DataFolder = dataFolder }, queue, log);

    public async ValueTask DisposeAsync()
    {
        if (_host is not null)
        {
            await _host.DisposeAsync().ConfigureAwait(false);
        }
    }
}
