using Microsoft.Extensions.Time.Testing;

namespace Vostrel.Stitch.Server.Tests.Support;

/// <summary>
/// One service per store for a test class, started on first use, so a PostgreSQL server that is
/// named but unreachable fails the PostgreSQL cases and leaves the SQLite ones alone.
/// </summary>
public sealed class BackendFixture : IAsyncLifetime
{
    private readonly Dictionary<string, Task<TestBackend>> _backends = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>The clock of every service of the class; tests that move it only move it forward.</summary>
    public FakeTimeProvider Clock { get; } = TestBackend.NewClock();

    public Task<TestBackend> Get(string store)
    {
        lock (_lock)
        {
            if (!_backends.TryGetValue(store, out var backend))
            {
                backend = TestBackend.StartAsync(store, Clock);
                _backends[store] = backend;
            }
            return backend;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        var failures = new List<Exception>();
        foreach (var backend in _backends.Values)
        {
            if (backend.IsCompletedSuccessfully)
            {
                try
                {
                    await (await backend).DisposeAsync();
                }
                catch (Xunit.Sdk.XunitException e)
                {
                    failures.Add(e);
                }
            }
        }
        if (failures.Count > 0)
        {
            throw new AggregateException(failures);
        }
    }
}
