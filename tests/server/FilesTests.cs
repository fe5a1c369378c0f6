/*
 * Follows content from the seeded folder to the client: addresses, downloads, previews, upload
 * addresses and configuration sets. Files are reached in two steps, first an address request with
 * a session, then a fetch of the URL it returns, and the tests check both. Read-only cases share
 * the fixture's backend, while those that overwrite files, change options or use another content
 * folder start their own. The seeding tests work on a copy of the fixture content and move a test
 * clock, so file times can be compared exactly.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Net;
using System.Net.Http.Headers;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Content;
using Vostrel.Stitch.Server.Files;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

public sealed class FilesTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_picture_and_a_package_are_served_with_their_last_modified_time(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        foreach (var (code, bytes) in new[] { ("1", "fixture picture one"), ("promo_btn_Android", "package bytes") })
        {
            using var addressResponse = await backend.SendAsync(HttpMethod.Get, BackendRoutes.FileAddressOf(code), null, p);
            var address = await TestBackend.ReadAsync<DownloadableAddressAnswer>(addressResponse);
            // The string's length stands for the byte count because the fixture texts are plain
            // ASCII: "fixture picture one" is 19 characters and 19 bytes.
            Assert.Equal((code, (long)bytes.Length), (address.shortCode, address.size));
            Assert.Equal(new Uri(backend.Host.Address, BackendRoutes.FileOf(code)), new Uri(address.url));
            Assert.True(address.lastModified > DateTimeOffset.UnixEpoch);

            // The download itself needs no session: the address is what a client asks for.
            using var download = await backend.Http.GetAsync(address.url);
            Assert.Equal(bytes, await download.Content.ReadAsStringAsync());
            // HTTP dates carry whole seconds, so this equality holds only if the time in the
            // address has no fraction of a second.
            Assert.Equal(address.lastModified, download.Content.Headers.LastModified);

            using var conditional = new HttpRequestMessage(HttpMethod.Get, address.url);
            // Sending back exactly the time that was given must count as unchanged. A client can
            // therefore store lastModified and skip the download with a 304.
            conditional.Headers.IfModifiedSince = address.lastModified;
            using var notModified = await backend.Http.SendAsync(conditional);
            Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
        }
        // The code "1" has no extension, and the picture must still be served with its proper
        // media type.
        Assert.Equal("image/jpeg", (await backend.Http.GetAsync(BackendRoutes.FileOf("1"))).Content.Headers.ContentType?.MediaType);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Upload_and_download_addresses_never_follow_the_Host_header(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        // This second backend is told its public address, as it would be behind a proxy. The first
        // has none set, so both sources of the address prefix are covered.
        await using var behindProxy = await TestBackend.StartAsync(store, TestBackend.NewClock(),
            configure: o => o.PublicAddress = new Uri("https://stitch.example.org/"));
        var q = await behindProxy.LoginAsync();

        // Collects the URLs from the two routes that hand out addresses, one for download and one
        // for upload, so that both are held to the same prefix.
        async Task<string[]> AddressesAsync(TestBackend b, TestPlayer player)
        {
            var urls = new List<string>();
            foreach (var (method, route) in new[] { (HttpMethod.Get, BackendRoutes.FileAddressOf("1")), (HttpMethod.Post, BackendRoutes.UploadAddress) })
            {
                using var request = new HttpRequestMessage(method, route);
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
                // The client still connects to its base address and only the header names another
                // host. An address built from the header would carry that name and fail the prefix
                // checks below.
                request.Headers.Host = "attacker.example:8443";
                using var response = await b.Http.SendAsync(request);
                var text = await response.Content.ReadAsStringAsync();
                Assert.True(response.IsSuccessStatusCode, text);
                urls.Add(System.Text.Json.Nodes.JsonNode.Parse(text)!["url"]!.GetValue<string>());
            }
            return [.. urls];
        }

        // The address as text ends with a slash, which is trimmed so that the expected prefix does
        // not contain a double one.
        Assert.All(await AddressesAsync(backend, p), url => Assert.StartsWith(backend.Host.Address.ToString().TrimEnd('/') + "/api/", url, StringComparison.Ordinal));
        Assert.All(await AddressesAsync(behindProxy, q), url => Assert.StartsWith("https://stitch.example.org/api/", url, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_paid_albums_pattern_pictures_go_only_to_its_owners(string store)
    {
        var backend = await fixture.Get(store);
        var owner = await backend.LoginAsync();
        var other = await backend.LoginAsync();
        // The purchase must succeed before anything is fetched, since the owner's rights below
        // depend on it. The album costs 150 of the 200 start coins.
        Assert.False((await backend.EventAsync(owner, EventKeys.BuyAlbum, r => r.SetInt("albumId", 2))).hasErrors);

        // Tries both steps for one file. A null player stands for a download without a session,
        // but the address route needs one in any case, so the address is then asked for as the
        // other player.
        async Task<(HttpStatusCode Address, HttpStatusCode Download)> FetchAsync(string code, TestPlayer? player)
        {
            using var address = await backend.SendAsync(HttpMethod.Get, BackendRoutes.FileAddressOf(code), null, player ?? other);
            using var download = await backend.SendAsync(HttpMethod.Get, BackendRoutes.FileOf(code), null, player);
            return (address.StatusCode, download.StatusCode);
        }

        // Pattern 5 is in album 2 (150 coins); pattern 4 is that album's cover; 1 is in the free album.
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), await FetchAsync("5", owner));
        // A player without the album is given the address of the preview instead.
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.Forbidden), await FetchAsync("5", other));
        // Without a session the answer is 401, whereas the logged-in player without the album got
        // 403: the first can log in, the second has to buy.
        Assert.Equal(HttpStatusCode.Unauthorized, (await FetchAsync("5", null)).Download);
        // The cover and the free album's picture download without any session, so only the paid
        // pictures are held back.
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), await FetchAsync("4", null));
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), await FetchAsync("1", null));
        // The owner must receive the full file and not the preview, which a status code alone
        // would not show.
        Assert.Equal("fixture picture five", await (await backend.SendAsync(HttpMethod.Get, BackendRoutes.FileOf("5"), null, owner)).Content.ReadAsStringAsync());
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Every_player_sees_a_paid_albums_pattern_as_a_half_size_preview(string store)
    {
        // This test overwrites a stored picture, so it uses a backend of its own and leaves the
        // shared one as seeded.
        await using var backend = await TestBackend.StartAsync(store, TestBackend.NewClock());
        var picture = new Vostrel.Engine.Pictures.Picture(40, 30);
        for (var i = 0; i < picture.Pixels.Length; i++)
        {
            // Paints a checkerboard of single pixels. With 40 pixels a row, i / 40 is the row, and
            // adding it shifts the pattern by one on each row: pixel 0 gives 0 and is red, while
            // pixel 40, right below it, gives 41 and is blue. Without that term every column would
            // have one colour.
            picture.Pixels[i] = (i + i / 40) % 2 == 0 ? new Vostrel.Engine.Pictures.Color32(255, 0, 0, 255) : new Vostrel.Engine.Pictures.Color32(0, 0, 255, 255);
        }
        // The file is replaced directly in the store's folder. The fixture's own file 5 is only
        // text, which could not be decoded as a picture.
        Assert.True(backend.Host.Services.GetRequiredService<Files.FileStore>().TryResolve("5", out var path));
        await File.WriteAllBytesAsync(path, picture.EncodePng());
        var other = await backend.LoginAsync();

        using var address = await backend.SendAsync(HttpMethod.Get, BackendRoutes.FileAddressOf("5"), null, other);
        var answer = await TestBackend.ReadAsync<DownloadableAddressAnswer>(address);
        // The preview is fetched without a session, unlike the full picture of the same pattern.
        using var preview = await backend.Http.GetAsync(answer.url);
        var shown = Vostrel.Engine.Pictures.Picture.Decode(await preview.Content.ReadAsByteArrayAsync());
        // File 1 of the fixture holds plain text instead of image data, and asking for its preview
        // must give 404 rather than a server error.
        using var notAPicture = await backend.Http.GetAsync(BackendRoutes.FilePreviewOf("1"));

        Assert.True(answer.preview);
        Assert.Equal(BackendRoutes.FilePreviewOf("5"), new Uri(answer.url).AbsolutePath);
        // Half of 40 by 30 is 20 by 15.
        Assert.Equal((20, 15), (shown.Width, shown.Height));
        // The checkerboard of cells is gone: the preview shows its colours, not its cells.
        var middle = shown.GetPixel(10, 7);
        // Red and blue cells in equal parts average to about 128 in each channel. The range leaves
        // room for the way of scaling, while a surviving cell would show 0 or 255 and fail.
        Assert.InRange(middle.r, 64, 192);
        Assert.InRange(middle.b, 64, 192);
        Assert.Equal(HttpStatusCode.NotFound, notAPicture.StatusCode);
    }

    /// <summary>
    /// Codes as they stand in the URL: %2F is a slash, %5C a backslash, %2E a dot and %00 a NUL.
    /// "1%00" puts a NUL after a code that does exist, and "no-such-file" is an ordinary name
    /// without a file behind it.
    /// </summary>
    public static TheoryData<string, string> EscapingPaths => Stores.Cross<string>(
    [
        "..%2F..%2Fbackend.db",
        "..%2Fdata%2Fbackend.db",
        "%2Fetc%2Fpasswd",
        "%2E%2E%2Fbackend.db",
        "a%00b",
        "1%00",
        "..%5Cbackend.db",
        ".hidden",
        "%2E%2E",
        "C:%5Cwindows",
        "bad%20name",
        "no-such-file",
    ]);

    /// <summary>
    /// Either 400 or 404 will do, since a name may be refused by its form or simply not be found.
    /// The last check looks for the text that SQLite database files begin with, so it would notice
    /// the database being served.
    /// </summary>
    [Theory]
    [MemberData(nameof(EscapingPaths))]
    public async Task Short_codes_never_leave_the_file_store(string store, string encodedCode)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        using var address = await backend.SendAsync(HttpMethod.Get, "/api/files/" + encodedCode + "/address", null, p);
        // The download is asked for without a session, so the name alone decides the answer.
        using var download = await backend.Http.GetAsync("/api/files/" + encodedCode);

        Assert.Contains(address.StatusCode, new[] { HttpStatusCode.BadRequest, HttpStatusCode.NotFound });
        Assert.Contains(download.StatusCode, new[] { HttpStatusCode.BadRequest, HttpStatusCode.NotFound });
        // A NUL is refused by the HTTP server itself, before any route: there is no body then.
        Assert.DoesNotContain("SQLite format", await download.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Asks the store directly, without HTTP, so the names arrive exactly as written, with no
    /// decoding or path clean-up by a client or server on the way. "x..y" is refused although it
    /// has no separator.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("a\0b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("C:\\x")]
    [InlineData("x..y")]
    public void The_file_store_refuses_names_that_are_not_short_codes(string code)
    {
        using var folder = new TempFolder("vostrel-filestore-");
        var store = new FileStore(folder.Path);

        Assert.False(store.TryResolve(code, out _));
        // The counterpart that keeps a store which refuses everything from passing. Nothing was
        // written under "12", so resolving checks the name and builds the path but does not
        // require the file to exist.
        Assert.True(store.TryResolve("12", out var ok));
        Assert.Equal(Path.Combine(store.Root, "12"), ok);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Property_sets_carry_every_configuration_record_with_its_defaults(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();

        // Two sets are read, and below a third name that is not configured must give 404 instead
        // of an empty set.
        using var response = await backend.SendAsync(HttpMethod.Get, BackendRoutes.PropertySetOf("generalset"), null, p);
        var set = (await TestBackend.ReadAsync<PropertySetAnswer>(response)).properties;
        using var promosResponse = await backend.SendAsync(HttpMethod.Get, BackendRoutes.PropertySetOf("Promos"), null, p);
        var promos = (await TestBackend.ReadAsync<PropertySetAnswer>(promosResponse)).properties;
        using var missing = await backend.SendAsync(HttpMethod.Get, BackendRoutes.PropertySetOf("nothing"), null, p);
        using var remoteResponse = await backend.SendAsync(HttpMethod.Get, BackendRoutes.RemoteConfig, null, p);
        var remote = (await TestBackend.ReadAsync<RemoteConfigAnswer>(remoteResponse)).values;

        var general = set["GeneralGameConfig"]!;
        // Comparing tuples checks several settings in one assertion, and a failure prints all of
        // them side by side. The numbers come from the fixture content, so a change there has to
        // be made here too.
        Assert.Equal((20, 1000, 25, "support@example.org"), (general["CompleteReward"]!.GetValue<int>(), general["BombPrice"]!.GetValue<int>(),
            general["ShieldPrice"]!.GetValue<int>(), general["SupportEmail"]!.GetValue<string>()));
        Assert.Equal((60, 60), (set["AdsGameConfig"]!["rewardedAmount"]!.GetValue<int>(), set["AdsGameConfig"]!["AlbumInMinutes"]!.GetValue<int>()));
        Assert.Equal("Pattern is waiting for your touch", set["LocalNotificationConfig"]!["PatternInProgressText"]!.GetValue<string>());
        Assert.Equal(250, set["DynamicLinkConfig"]!["inviteData"]!["rewardsNewPlayer"]![0]!["Amount"]!.GetValue<int>());
        Assert.Equal(3, promos["daily"]!["meta"]!["rewards"]!.AsArray().Count);
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // Remote values are text, so the flag is compared with "1" and not with a number.
        Assert.Equal(("test value", "1"), (remote["test_key"], remote["EasyMode"]));
        // This value is itself JSON kept inside a string, hence the search for a piece of text
        // instead of a walk through nodes.
        Assert.Contains("\"Amount\":100", remote["promo1"], StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_missing_or_empty_content_folder_gives_an_empty_catalogue_and_default_configuration(string store)
    {
        // The first path does not exist and the second exists but is empty. Both must start a
        // working backend and give the same results.
        foreach (var content in new[] { "/nonexistent/content", Directory.CreateTempSubdirectory("vostrel-empty-content-").FullName })
        {
            await using var backend = await TestBackend.StartAsync(store, TestBackend.NewClock(), content);
            var p = await backend.LoginAsync();

            var categories = await backend.EventAsync(p, EventKeys.GetCategories);
            using var response = await backend.SendAsync(HttpMethod.Get, BackendRoutes.PropertySetOf("generalset"), null, p);
            var set = (await TestBackend.ReadAsync<PropertySetAnswer>(response)).properties;

            // The lists must be present and empty, not null or left out. Comparing the exact text
            // also fixes the order of the fields.
            Assert.Equal("""{"categories":[],"albums":[],"customPatterns":[]}""", categories.scriptData!.ToJsonString());
            // The fixture content sets 20 here, so the 0 shows the record's default when no
            // document provides a value.
            Assert.Equal(0, set["GeneralGameConfig"]!["CompleteReward"]!.GetValue<int>());
            // The start coins come from the content as well: without it a new player begins with 0
            // instead of 200, and the daily reward answers with an error code.
            Assert.Equal(0, (await backend.WalletAsync(p)).Coins);
            Assert.Equal(ErrorCodes.NotConfigured, (await backend.EventAsync(p, EventKeys.GetDaily)).error);
        }
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Seeding_again_moves_a_files_time_only_when_its_bytes_change_and_skips_broken_documents(string store)
    {
        var content = Directory.CreateTempSubdirectory("vostrel-content-").FullName;
        // The test edits content files, so it works on a copy and leaves the fixture folder intact
        // for the others.
        CopyFolder(TestBackend.FixtureContent, content);
        var clock = TestBackend.NewClock();
        await using var backend = await TestBackend.StartAsync(store, clock, content);
        var p = await backend.LoginAsync();
        // Reads a file's time the way a client does, through the address route, so the stored time
        // and its way out are checked together.
        async Task<DateTimeOffset> Modified(string code)
        {
            using var r = await backend.SendAsync(HttpMethod.Get, BackendRoutes.FileAddressOf(code), null, p);
            return (await TestBackend.ReadAsync<DownloadableAddressAnswer>(r)).lastModified;
        }
        var one = await Modified("1");
        var two = await Modified("2");

        // The test clock moves before the files change, so a file seeded again must be stamped
        // exactly five hours later. The real write time on disk would not give that difference.
        clock.Advance(TimeSpan.FromHours(5));
        await File.WriteAllTextAsync(Path.Combine(content, "pictures", "2.jpg"), "a new picture two");
        // One picture changes and one document is broken in the same pass, so the reseed has to
        // skip the bad document and still take the good file.
        await File.WriteAllTextAsync(Path.Combine(content, "catalogue", "Structure.json"), "{ not json");
        await backend.Host.ReseedAsync();

        Assert.Equal(one, await Modified("1"));
        Assert.Equal(two.AddHours(5), await Modified("2"));
        Assert.Equal("a new picture two", await backend.Http.GetStringAsync(BackendRoutes.FileOf("2")));
        var categories = await backend.EventAsync(p, EventKeys.GetCategories);
        // The category from the first seeding is still answered, so a document that can't be
        // parsed leaves the stored one in place.
        Assert.Contains("\"Name\":\"NEW\"", categories.scriptData!.ToJsonString(), StringComparison.Ordinal);
        // Captured log lines begin with their level, which lets the test ask for a warning that
        // names the broken file.
        Assert.Contains(backend.Logs.Lines, l => l.Contains("Structure.json", StringComparison.Ordinal) && l.StartsWith("Warning", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_start_seeds_only_when_the_content_folder_changed_or_a_seeded_file_went_missing(string store)
    {
        var content = Directory.CreateTempSubdirectory("vostrel-content-").FullName;
        CopyFolder(TestBackend.FixtureContent, content);
        var clock = TestBackend.NewClock();
        await using var backend = await TestBackend.StartAsync(store, clock, content);
        // Opens the same folder the running backend serves from, so what the seeder below writes
        // can be downloaded over HTTP.
        var files = new FileStore(Path.Combine(backend.Folder, "data", "files"));
        // A separate seeder over the backend's store lets the test repeat the seeding step at will
        // without restarting the backend.
        var seeder = new ContentSeeder(backend.Store, files, clock, backend.Logs.CreateLogger("seeder"));
        var seeded = (await backend.Store.GetDocumentAsync(DocumentNames.Structure, default))!.Value.Body;
        // Serves as a marker: it is written over the seeded document, and whether it survives
        // tells if a seeding ran.
        const string byHand = "{\"by\":\"hand\"}";

        // Unchanged folder: the store is left as it is.
        await backend.Store.PutDocumentAsync(DocumentNames.Structure, byHand, 1, default);
        // Nothing in the folder has changed since the start, and with force off the seeder must
        // notice that and write nothing.
        await seeder.SeedAsync(content, force: false, default);
        Assert.Equal(byHand, (await backend.Store.GetDocumentAsync(DocumentNames.Structure, default))!.Value.Body);

        // A seeded file gone from the file store: seeded again.
        Assert.True(files.TryResolve("1", out var picture));
        // The content folder is still unchanged here, so only the missing file can trigger the
        // seeding. The document checked afterwards is back too, which shows that everything is
        // seeded and not just the lost file.
        File.Delete(picture);
        await seeder.SeedAsync(content, force: false, default);
        Assert.True(File.Exists(picture));
        Assert.Equal(seeded, (await backend.Store.GetDocumentAsync(DocumentNames.Structure, default))!.Value.Body);

        // A changed content file: seeded again.
        await backend.Store.PutDocumentAsync(DocumentNames.Structure, byHand, 2, default);
        // Only a picture changes, yet the marker in the document must also give way, since one
        // changed file brings a full seeding.
        await File.AppendAllTextAsync(Path.Combine(content, "pictures", "2.jpg"), " and more");
        await seeder.SeedAsync(content, force: false, default);
        Assert.Equal(seeded, (await backend.Store.GetDocumentAsync(DocumentNames.Structure, default))!.Value.Body);
        Assert.EndsWith(" and more", await backend.Http.GetStringAsync(BackendRoutes.FileOf("2")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies a whole tree. Directories are made first because File.Copy does not create them, and
    /// relative paths carry the layout over. A file that already exists in the target makes the
    /// copy throw, so the target should be a new folder.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
