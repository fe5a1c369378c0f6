/*
 * Runs a backend host for tests on files it writes to a folder the caller chooses. StartAsync
 * writes the content first and then starts the host, which reads from that folder. StopAsync
 * disposes the host but leaves the folder and Address, so RestartAsync can come back on the same
 * port with the same data; stop before restarting, as the port is otherwise still taken. Deleting
 * the folder is left to the caller.
 */
using System.IO.Compression;
using System.Text;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Server.Hosting;

namespace Vostrel.Stitch.Tests.Backend;

/// <summary>
/// The real backend service on a loopback port with SQLite in a temporary folder, seeded from a
/// small catalogue written for the test: one free album, one album unlocked by 3 adverts (its
/// second picture goes only to its owners), four pictures, three promotions and the content
/// package "promo".
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    public const int FreeAlbumId = 1;
    public const int AdvertAlbumId = 2;

    private readonly string _folder;
    /// <summary>
    /// Null until the first start has finished and again after StopAsync; Host turns that null into
    /// an exception.
    /// </summary>
    private BackendHost? _host;

    private TestService(string folder)
    {
        _folder = folder;
    }

    /// <summary>
    /// Set from what the started host returns, so it holds the real port and not the 0 that was
    /// asked for.
    /// </summary>
    public Uri Address { get; private set; } = null!;

    public string ContentFolder => Path.Combine(_folder, "content");

    public BackendHost Host => _host ?? throw new InvalidOperationException("stopped");

    public static async Task<TestService> StartAsync(string folder)
    {
        var service = new TestService(folder);
        WriteContent(service.ContentFolder);
        // Port 0 lets the system pick a free port, so services running side by side do not
        // collide.
        await service.StartHostAsync("http://127.0.0.1:0");
        return service;
    }

    public async Task StopAsync()
    {
        if (_host is { } host)
        {
            // Clearing the field before the await makes a second StopAsync, or a DisposeAsync
            // after it, find null and do nothing.
            _host = null;
            await host.DisposeAsync();
        }
    }

    /// <summary>Starts the service again on the same port and data.</summary>
    public Task RestartAsync() => StartHostAsync($"http://127.0.0.1:{Address.Port}");

    /// <summary>Replaces the content package's bytes on the service and seeds it again.</summary>
    public async Task ReplacePackageAsync(string templateText)
    {
        File.WriteAllBytes(Path.Combine(ContentFolder, "packages", "promo_Android"), Package(templateText));
        // The host has to be running here, since Host throws after a stop.
        await Host.ReseedAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private async Task StartHostAsync(string urls)
    {
        // The login limits of 1000 leave room for tests that log in many times in quick
        // succession.
        var host = new BackendHost(new BackendOptions
        {
            Urls = urls,
            DataFolder = Path.Combine(_folder, "data"),
            ContentFolder = ContentFolder,
            JsonLogs = false,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            LoginBurst = 1000,
            LoginsPerMinute = 1000,
        });
        Address = await host.StartAsync();
        _host = host;
    }

    public static byte[] Package(string templateText)
    {
        using var buffer = new MemoryStream();
        // The archive writes its central directory when it is disposed, so this block must end
        // before the buffer is copied. The entry stream, declared inside, closes before the
        // archive does.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var entry = zip.CreateEntry("PromoWindow.json").Open();
            entry.Write(Encoding.UTF8.GetBytes(templateText));
        }
        return buffer.ToArray();
    }

    private static void WriteContent(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "catalogue"));
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        Directory.CreateDirectory(Path.Combine(folder, "packages"));
        Directory.CreateDirectory(Path.Combine(folder, "config"));
        // The picture ids here must agree with the pattern list and the picture file names below;
        // a new picture needs an entry in all three.
        var structure = new CategoryAlbumStructure
        {
            categories = [new Category { Name = "NEW", Id = 1, Albums = [FreeAlbumId, AdvertAlbumId] }],
            albums =
            [
                new Album { Id = FreeAlbumId, Name = "Free", Iconid = "free", PatternsId = [101, 102] },
                new Album { Id = AdvertAlbumId, Name = "Adverts", Iconid = "adverts", PatternsId = [201, 202], Price = 500, AdsAvailable = true, AdsAmount = 3 },
            ],
        };
        File.WriteAllText(Path.Combine(folder, "catalogue", "Structure.json"), JsonRecords.ToJson(structure));
        var patterns = new PatternsList
        {
            patternsMeta = [new PatternMeta(101, "Free", 8, 8, 4), new PatternMeta(102, "Free", 8, 8, 4), new PatternMeta(201, "Adverts", 8, 8, 4), new PatternMeta(202, "Adverts", 8, 8, 4)],
        };
        File.WriteAllText(Path.Combine(folder, "catalogue", "Patterns.json"), JsonRecords.ToJson(patterns));
        foreach (var id in new[] { 101, 102, 201, 202 })
        {
            var picture = new Picture(8, 8);
            // The red channel comes from the id, so the four pictures differ: 101 gives red 101
            // and 202 gives red 202.
            picture.Fill(new Color32((byte)(id % 255), 80, 160, 255));
            File.WriteAllBytes(Path.Combine(folder, "pictures", $"{id}.jpg"), picture.EncodeJpeg());
        }
        File.WriteAllBytes(Path.Combine(folder, "packages", "promo_Android"), Package("{\"title\":\"first\"}"));
        // Three entries are objects with an Id; "note" is a bare string, so a reader has to cope
        // with a value of another shape.
        File.WriteAllText(Path.Combine(folder, "config", "Promos.json"), """
            {"daily":{"Id":"daily","promoType":1,"Priority":3,"meta":{"requireAds":false,"rewards":[{"Coins":10}]}},
             "share":{"Id":"share","promoType":3,"Priority":2},
             "rate":{"Id":"rate","promoType":2,"Priority":1},
             "note":"not a promotion"}
            """);
        // The reward amounts 20, 30 and 40 differ, so a wallet change shows which setting it came
        // from. The six single limits of 5 add up to 30, more than the Total of 20.
        File.WriteAllText(Path.Combine(folder, "config", "generalset.json"), """
            {"GeneralGameConfig":{"CompleteReward":20,"ShareReward":30},
             "DynamicLinkConfig":{"inviteData":{"rewardsNewPlayer":[{"Currency":"Coins","Amount":40}]}},
             "AdsGameConfig":{"AlbumInMinutes":0,"RewardedLimits":{"Coins":5,"AlbumBuy":5,"Boosters":5,"Tips":5,"Share":5,"Import":5,"Total":20}}}
            """);
        File.WriteAllText(Path.Combine(folder, "config", "rules.json"), """{"startWallet":{"Coins":100}}""");
    }
}
