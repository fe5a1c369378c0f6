/*
 * Checks how BackendServer fetches, stores and serves template packages. GetPackageTemplate
 * returns null while a package is not loaded and may call back once it is; the date of a stored
 * copy decides whether it is used or replaced. Before each test InitializeAsync starts a service
 * and a logged-in game on a manual clock, which lets a test choose how long a download seems to
 * take. DisposeAsync ends the game before the service and deletes their folder last.
 */
using System.Text;
using Vostrel.Engine.Time;

namespace Vostrel.Stitch.Tests.Backend;

public sealed class PackageTemplateTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "packages-" + Guid.NewGuid().ToString("N"));
    private readonly ManualTimeProvider _clock = new(DateTimeOffset.UtcNow);
    private TestService _service = null!;
    private GameSide _game = null!;

    public async Task InitializeAsync()
    {
        _service = await TestService.StartAsync(Path.Combine(_folder, "service"));
        _game = new GameSide(_service.Address, Path.Combine(_folder, "game"), time: _clock);
        await _game.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await _game.DisposeAsync();
        await _service.DisposeAsync();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public async Task AFirstRequestFetchesOnceAndAQuickArrivalCallsBack()
    {
        var calls = 0;
        Assert.Null(_game.Server.GetPackageTemplate("promo", "PromoWindow", () => calls++));
        // Asked again before any frame, so this call must join the first one's download.
        Assert.Null(_game.Server.GetPackageTemplate("promo", "PromoWindow", () => calls++));
        await _game.Loop.Until(() => calls > 0, "the package");

        // The service knows the package with a platform suffix, while the stored file below has
        // the plain name.
        Assert.Equal(1, _game.Http.Count("/api/files/promo_Android/address"));
        Assert.True(File.Exists(Path.Combine(_game.DataFolder, "Data", "Promos", "promo")));
        Assert.True(_game.Log.Has("SAVING DOWNLOAD  "));
        var template = _game.Server.GetPackageTemplate("promo", "PromoWindow", null);
        Assert.Equal("{\"title\":\"first\"}", Encoding.UTF8.GetString(template!.Data));
        // The package is loaded by now, so null means that it holds no such window.
        Assert.Null(_game.Server.GetPackageTemplate("promo", "NoSuchWindow", null));
    }

    [Fact]
    public async Task ASlowDownloadIsKeptWithoutACallbackAndServedNextTime()
    {
        var calls = 0;
        _game.Server.GetPackageTemplate("promo", "PromoWindow", () => calls++);
        // The answers wait in the queue while two seconds pass.
        await Task.Delay(500);
        // The real delay lets an answer arrive undelivered. The clock then moves before any frame
        // runs, so the request is two seconds old when its answer is handled.
        _clock.Advance(TimeSpan.FromSeconds(2));
        await _game.Loop.Until(() => File.Exists(_game.Server.Packages.PackagePath("promo")), "the stored package");
        await _game.Loop.For(0.1);
        // A late package is stored but not announced, so that a window does not change long after
        // it was asked for; the next read serves it.
        Assert.Equal(0, calls);
        Assert.NotNull(_game.Server.GetPackageTemplate("promo", "PromoWindow", null));
    }

    [Fact]
    public async Task ALocalCopyNewerThanTheServiceFileIsUsedWithoutADownload()
    {
        var path = _game.Server.Packages.PackagePath("promo");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, TestService.Package("{\"title\":\"local\"}"));
        // A date of tomorrow is later than that of a file the service wrote during this run.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddDays(1));
        var calls = 0;
        _game.Server.GetPackageTemplate("promo", "PromoWindow", () => calls++);
        await _game.Loop.Until(() => calls > 0, "the local package");
        // Compares the whole path, so a request for the file's address is allowed and only the
        // download itself counts.
        Assert.Equal(0, _game.Http.Requests.Count(r => r.Path == "/api/files/promo_Android"));
        Assert.Equal("{\"title\":\"local\"}", Encoding.UTF8.GetString(_game.Server.GetPackageTemplate("promo", "PromoWindow", null)!.Data));
    }

    [Fact]
    public async Task AServiceFileNewerThanTheLocalCopyReplacesIt()
    {
        var path = _game.Server.Packages.PackagePath("promo");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, TestService.Package("{\"title\":\"old\"}"));
        // Ten days back makes the copy older than the file the service has just been given.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddDays(-10));
        var calls = 0;
        _game.Server.GetPackageTemplate("promo", "PromoWindow", () => calls++);
        await _game.Loop.Until(() => calls > 0, "the downloaded package");
        Assert.Equal("{\"title\":\"first\"}", Encoding.UTF8.GetString(_game.Server.GetPackageTemplate("promo", "PromoWindow", null)!.Data));
        // The length on disk shows that the stored file was replaced too, not just the package in
        // memory.
        Assert.Equal(TestService.Package("{\"title\":\"first\"}").Length, new FileInfo(path).Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("../promo")]
    public void EmptyOrUnsafeNamesAskNothing(string name)
    {
        // The name becomes part of a file path, where "../promo" would lead out of the packages'
        // folder, so it is refused before a request is made.
        Assert.Null(_game.Server.GetPackageTemplate(name, "PromoWindow", null));
        Assert.DoesNotContain(_game.Http.Requests, r => r.Path.Contains("_Android", StringComparison.Ordinal));
    }
}
