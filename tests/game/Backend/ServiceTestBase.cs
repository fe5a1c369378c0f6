namespace Vostrel.Stitch.Tests.Backend;

/// <summary>A test class with the real service on loopback in a temporary folder of its own.</summary>
public abstract class ServiceTestBase(string folderPrefix) : IAsyncLifetime
{
    protected readonly string _folder = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
    protected TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync(Path.Combine(_folder, "service"));

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
