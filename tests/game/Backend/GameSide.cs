/*
 * Wires a BackendClient, a BackendServer and a UserManager to one GameLoop, so answers and
 * scheduled steps advance as a test runs frames. Requests pass through a CountingHandler, and the
 * log and info field are recorders the tests read. StartAsync brings both modules up and waits for
 * the account; a test that studies the steps between calls the Init methods itself.
 */
using Vostrel.Engine.Time;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Backend;

namespace Vostrel.Stitch.Tests.Backend;

/// <summary>One game's backend side: the SDK, BackendServer and UserManager on a data folder of their own.</summary>
public sealed class GameSide : IAsyncDisposable
{
    private readonly Action _onLogin;
    private bool _disposed;

    /// <summary>
    /// Without a device id a random one is made, so the side logs in as a new device; two sides
    /// given the same id and folder act as two runs of one game.
    /// </summary>
    public GameSide(Uri service, string dataFolder, string? deviceId = null, TimeProvider? time = null)
    {
        DataFolder = dataFolder;
        Time = time ?? new ManualTimeProvider(DateTimeOffset.UtcNow);
        Client = new BackendClient(
            new BackendClientOptions
            {
                ServiceAddress = service,
                DataFolder = dataFolder,
                Handler = Http,
                RequestTimeout = TimeSpan.FromSeconds(5),
                RetryInterval = TimeSpan.FromMilliseconds(200),
                ProbeInterval = TimeSpan.FromMilliseconds(500),
            },
            Loop.Queue, Log);
        Server = new BackendServer(new BackendServerOptions
        {
            Client = Client,
            Scheduler = Loop.Scheduler,
            DataFolder = dataFolder,
            DeviceId = deviceId ?? "test-device-" + Guid.NewGuid().ToString("N"),
            Time = Time,
            Log = Log,
            InfoField = InfoField,
        });
        Users = new UserManager(Server, Log, Time);
        // Kept in a field so that DisposeAsync removes the very delegate added here.
        _onLogin = () => Logins++;
        Server.OnLoginSuccesfull += _onLogin;
    }

    public string DataFolder { get; }

    public TimeProvider Time { get; }

    public GameLoop Loop { get; } = new();

    public CountingHandler Http { get; } = new();

    public RecordingLog Log { get; } = new();

    public RecordingInfoField InfoField { get; } = new();

    public BackendClient Client { get; }

    public BackendServer Server { get; }

    public UserManager Users { get; }

    /// <summary>The account's port: the wallet operations.</summary>
    public PlayerAccount Account => Users.Account;

    public int Logins { get; private set; }

    /// <summary>Starts both modules and waits for the login and the first account details.</summary>
    public async Task StartAsync()
    {
        Users.Init();
        Server.Init();
        await Loop.Until(() => Server.Initialized, "login");
        // The login ends before the account details arrive, and tests read myInfo right after this
        // method.
        await Loop.Until(() => Users.IsDone && Users.myInfo.currencies is not null, "account details");
    }

    public async ValueTask DisposeAsync()
    {
        // A test may dispose of a side itself and leave its await using to call again; the second
        // call does nothing.
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Server.OnLoginSuccesfull -= _onLogin;
        Users.Disable();
        Server.Shutdown();
        await Client.DisposeAsync();
        // Disposed last, because the client sends through this handler until its own disposal has
        // finished.
        Http.Dispose();
    }
}
