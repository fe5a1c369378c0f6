using Microsoft.AspNetCore.Hosting.Server;
using Vostrel.Stitch.Server.Content;
using Vostrel.Stitch.Server.Files;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Hosting;

/// <summary>
/// The backend service in this process: the standalone server, the game's embedded default and the
/// tests all start it through here.
/// </summary>
public sealed class BackendHost(BackendOptions options) : IAsyncDisposable
{
    private WebApplication? _app;
    private IBackendStore? _store;

    public BackendOptions Options { get; } = options;

    /// <summary>The first bound address, with the real port when 0 was asked for.</summary>
    public Uri Address { get; private set; } = new("http://127.0.0.1/");

    /// <summary>The store in use, for operators' tools and tests (seeding balances, reading the ledger).</summary>
    public IBackendStore Store => _store ?? throw new InvalidOperationException("the host is not started");

    internal IServiceProvider Services => _app?.Services ?? throw new InvalidOperationException("the host is not started");

    public ContentState Content => _app?.Services.GetRequiredService<ContentState>() ?? throw new InvalidOperationException("the host is not started");

    public async Task<Uri> StartAsync(CancellationToken ct = default)
    {
        if (_app is not null)
        {
            throw new InvalidOperationException("the host is started already");
        }
        Options.DataFolder = Path.GetFullPath(Options.DataFolder);
        Directory.CreateDirectory(Options.DataFolder);
        Directory.CreateDirectory(Options.UploadsFolder);
        var location = Options.Store ?? StoreLocation.Sqlite(Path.Combine(Options.DataFolder, "backend.db"));
        var store = BackendStores.Open(location);
        try
        {
            var files = new FileStore(Options.FilesFolder);
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
                ContentRootPath = Options.DataFolder,
                // Settings come from the options alone: no settings files, and above all no file
                // watcher on the data folder, whose store files change with every write.
                Args = ["--hostBuilder:reloadConfigOnChange=false"],
            });
            foreach (var source in builder.Configuration.Sources.OfType<Microsoft.Extensions.Configuration.FileConfigurationSource>().ToList())
            {
                builder.Configuration.Sources.Remove(source);
            }
            BackendServices.Add(builder, Options, store, files);
            var app = builder.Build();
            BackendServices.Map(app);

            var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<BackendHost>();
            await store.InitializeAsync(ct);
            await new ContentSeeder(store, files, Options.Clock, logger).SeedAsync(Options.ContentFolder, force: false, ct);
            app.Services.GetRequiredService<ContentState>().Current =
                await ContentSnapshot.LoadAsync(store, w => logger.LogWarning("{Warning}", w), ct);

            await app.StartAsync(ct);
            Address = ServiceAddress.Listening(app.Services.GetRequiredService<IServer>())
                ?? throw new InvalidOperationException("the server bound no address");
            logger.LogInformation("Backend listening on {Address} with {Store}", Address, location.Describe());
            _app = app;
            _store = store;
            return Address;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Seeds the content folder again and puts the new configuration in force.</summary>
    public async Task ReseedAsync(CancellationToken ct = default)
    {
        var app = _app ?? throw new InvalidOperationException("the host is not started");
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger<BackendHost>();
        await new ContentSeeder(Store, app.Services.GetRequiredService<FileStore>(), Options.Clock, logger).SeedAsync(Options.ContentFolder, force: true, ct);
        Content.Current = await ContentSnapshot.LoadAsync(Store, w => logger.LogWarning("{Warning}", w), ct);
    }

    /// <summary>Runs the pruning job once now (operators' tools and tests; it also runs on its own).</summary>
    public Task<PruneCounts> PruneAsync(CancellationToken ct = default) =>
        (_app ?? throw new InvalidOperationException("the host is not started")).Services.GetRequiredService<PruneJob>().RunOnceAsync(ct);

    public Task WaitForShutdownAsync(CancellationToken ct = default) =>
        (_app ?? throw new InvalidOperationException("the host is not started")).WaitForShutdownAsync(ct);

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (_app is { } app)
        {
            _app = null;
            await app.StopAsync(ct);
            await app.DisposeAsync();
        }
        if (_store is { } store)
        {
            _store = null;
            await store.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
