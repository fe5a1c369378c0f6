/*
 * Checks how pictures are downloaded, cached, aged and limited to previews. GetImage returns a
 * blank picture at once and fills it as frames run. Most waits end when the picture is loaded or
 * the scheduler has no steps left, so a failed load ends them as well and the assertions tell the
 * two apart. InitializeAsync logs a game in and takes a pattern code from the service's catalogue,
 * and cached files are dated from the manual clock.
 */
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Time;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Tests.Backend;

public sealed class PictureCacheTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pictures-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A fixed start; the age of a cached file is set relative to this clock, not to the machine's.
    /// </summary>
    private readonly ManualTimeProvider _clock = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
    private TestService _service = null!;
    private GameSide _game = null!;
    private string _code = "";

    public async Task InitializeAsync()
    {
        _service = await TestService.StartAsync(Path.Combine(_folder, "service"));
        _game = new GameSide(_service.Address, Path.Combine(_folder, "game"), time: _clock);
        await _game.StartAsync();
        CategoryAlbumStructure? structure = null;
        _game.Server.LoadData<CategoryAlbumStructure>(EventKeys.GetCategories, s => structure = s, null);
        await _game.Loop.Until(() => structure is not null, "the catalogue");
        // Albums without patterns are skipped, since the code has to name a picture the service
        // can deliver.
        _code = structure!.albums.First(a => a.PatternsId.Count > 0).PatternsId[0].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task DisposeAsync()
    {
        // The game stops before the service it talks to, and the folder goes last, once both have
        // finished with their files.
        await _game.DisposeAsync();
        await _service.DisposeAsync();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public async Task AFirstViewDownloadsIntoThePatternsFolder()
    {
        var picture = _game.Server.GetImage(_code, 8, 6)!;
        // No frame has run, so this is the placeholder: the requested size, fully transparent.
        Assert.Equal((8, 6), (picture.Current.Width, picture.Current.Height));
        Assert.All(picture.Current.Pixels, p => Assert.Equal(new Color32(0, 0, 0, 0), p));

        await _game.Loop.Until(() => picture.IsLoaded || _game.Loop.Scheduler.Count == 0, "the picture");

        Assert.True(picture.IsLoaded);
        var path = _game.Server.Pictures.PicturePath(_code);
        Assert.Equal(Path.Combine(_game.DataFolder, "PatternsData", _code, "Preview.jpg"), path);
        Assert.True(File.Exists(path));
        // Decoding the file shows that a whole image was stored, not an error body or a part of
        // one.
        Assert.True(Picture.TryDecode(File.ReadAllBytes(path), out _));
    }

    [Theory]
    [InlineData(2999, false)]
    [InlineData(3001, true)]
    public async Task TheCacheAgesAfter3000Hours(int hoursOld, bool downloadsAgain)
    {
        var path = _game.Server.Pictures.PicturePath(_code);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The odd size of 3 by 2 marks the cached copy: it matches neither the 4 by 4 placeholder
        // nor a downloaded picture, so the size alone tells the source.
        var cached = new Picture(3, 2);
        cached.Fill(new Color32(200, 10, 10, 255));
        File.WriteAllBytes(path, cached.EncodePng());
        // With the limit at 3000 hours, a file dated 2999 hours before the clock is still used and
        // one dated 3001 hours before is fetched again.
        File.SetLastWriteTimeUtc(path, _clock.GetUtcNow().UtcDateTime.AddHours(-hoursOld));

        var picture = _game.Server.GetImage(_code, 4, 4)!;
        await _game.Loop.Until(() => picture.IsLoaded || _game.Loop.Scheduler.Count == 0, "the picture");

        Assert.True(picture.IsLoaded);
        // A download begins by asking for the file's address, so a count of 0 means the cache was
        // enough.
        Assert.Equal(downloadsAgain ? 1 : 0, _game.Http.Count("/address"));
        var fromCache = picture.Current.Width == 3 && picture.Current.Height == 2;
        Assert.Equal(!downloadsAgain, fromCache);
        // A download rewrites the file and moves its date far past the old one; the extra minute
        // absorbs rounding in file times. An untouched file keeps its date and gives false.
        Assert.Equal(downloadsAgain, File.GetLastWriteTimeUtc(path) > _clock.GetUtcNow().UtcDateTime.AddHours(-hoursOld).AddMinutes(1));
    }

    [Fact]
    public async Task ACorruptCachedPictureIsReplacedByADownload()
    {
        var path = _game.Server.Pictures.PicturePath(_code);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [1, 2, 3, 4, 5]);
        // Dated as fresh, so only the unreadable content can be the reason for a download.
        File.SetLastWriteTimeUtc(path, _clock.GetUtcNow().UtcDateTime);

        var picture = _game.Server.GetImage(_code, 4, 4)!;
        await _game.Loop.Until(() => picture.IsLoaded || _game.Loop.Scheduler.Count == 0, "the download");
        Assert.True(picture.IsLoaded);
        Assert.True(Picture.TryDecode(File.ReadAllBytes(path), out _));
    }

    [Fact]
    public async Task APictureAskedForBeforeTheLoginArrivesAfterIt()
    {
        await using var fresh = new GameSide(_service.Address, Path.Combine(_folder, "fresh"), time: _clock);
        // The module is up but its device login goes out a moment later.
        fresh.Server.Init();
        var picture = fresh.Server.GetImage(_code, 4, 4)!;
        Assert.False(fresh.Client.IsAuthenticated);
        // Runs one frame with the login still open: the picture must neither load nor be given up.
        fresh.Loop.Frame();
        Assert.False(picture.IsLoaded);

        await fresh.Loop.Until(() => picture.IsLoaded, "the picture after the login");
        Assert.True(fresh.Client.IsAuthenticated);
        // The picture that had to wait is cached like any other.
        Assert.True(File.Exists(fresh.Server.Pictures.PicturePath(_code)));
    }

    [Fact]
    public async Task APaidAlbumsPictureIsAPreviewUntilTheAlbumIsOwned()
    {
        // The album's first pattern is its cover, open to all; the second is the owners' only,
        // and shown to everyone else as its preview, which is not kept as the picture.
        const string paid = "202";
        // Asked for before the purchase, together with the cover, to show that one album treats
        // its two patterns differently.
        var before = _game.Server.GetImage(paid, 4, 4)!;
        var cover = _game.Server.GetImage("201", 4, 4)!;
        await _game.Loop.Until(() => (before.IsLoaded && cover.IsLoaded) || _game.Loop.Scheduler.Count == 0, "the preview");
        Assert.True(before.IsLoaded && before.IsPreviewOnly);
        Assert.True(cover.IsLoaded && !cover.IsPreviewOnly);
        // If the preview were stored under this path, a later read would find it in the cache and
        // never fetch the full picture.
        Assert.False(File.Exists(_game.Server.Pictures.PicturePath(paid)));

        // Puts coins straight into the service's store, so the purchase that follows can be paid
        // for.
        await _service.Host.Store.ApplyDirectChangeAsync(_game.Client.PlayerId!, "Coins", 1000, "test", "", 0, CancellationToken.None);
        // Awaited directly instead of through Deliver, so no frames are needed; the fresh Guid
        // gives the purchase a request id of its own.
        var bought = await _game.Client.LogEventAsync(new LogEventRequest(EventKeys.BuyAlbum, Guid.NewGuid().ToString("N")).SetInt("albumId", TestService.AdvertAlbumId));
        Assert.False(bought.HasErrors, bought.ErrorsJson);
        // The download itself carries the session, which the service asks for on a paid picture.
        var after = _game.Server.GetImage(paid, 4, 4)!;
        await _game.Loop.Until(() => after.IsLoaded || _game.Loop.Scheduler.Count == 0, "the picture");

        Assert.True(after.IsLoaded && !after.IsPreviewOnly);
        // The size must differ as well, which proves new content and not just a changed flag.
        Assert.True((after.Current.Width, after.Current.Height) != (before.Current.Width, before.Current.Height));
        Assert.True(File.Exists(_game.Server.Pictures.PicturePath(paid)));
    }

    [Theory]
    [InlineData("999999")]
    [InlineData("../../etc")]
    public async Task AnUnknownOrUnsafeCodeStaysBlankAndWritesNothing(string code)
    {
        var picture = _game.Server.GetImage(code, 4, 4)!;
        // The picture never loads here, so the wait ends when the scheduler runs out of steps.
        await _game.Loop.Until(() => picture.IsLoaded || _game.Loop.Scheduler.Count == 0, "the failure");
        Assert.False(picture.IsLoaded);
        // Not even the folder may appear, so a failed or refused code leaves no trace in the
        // cache.
        Assert.False(Directory.Exists(Path.Combine(_game.DataFolder, "PatternsData")));
    }

    /// <summary>
    /// An empty code gives null where an unknown one gives a blank picture, so callers have to
    /// expect both.
    /// </summary>
    [Fact]
    public void AnEmptyCodeGivesNoPicture() => Assert.Null(_game.Server.GetImage("", 4, 4));
}
