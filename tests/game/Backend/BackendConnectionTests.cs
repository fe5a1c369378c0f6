/*
 * Covers the choice made when the backend connection is opened: an address in the settings is used
 * as it is, and without one the game hosts the service itself under its data folder. Both tests
 * look at the connection and at the disk, and the first one also logs in and loads the catalogue.
 */
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Tests.Backend;

public sealed class BackendConnectionTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "connection-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public async Task WithoutAnAddressTheGameRunsTheServiceItselfAndLogsIn()
    {
        var data = Path.Combine(_folder, "game");
        // Serves only as the source of a content folder for the embedded service; the game does
        // not connect to it.
        await using (var seed = await TestService.StartAsync(Path.Combine(_folder, "seed")))
        {
            var settings = new SettingsStore(data);
            await using var connection = await BackendConnection.OpenAsync(settings, data, seed.ContentFolder);
            Assert.True(connection.IsEmbedded);
            Assert.Equal("127.0.0.1", connection.Address.Host);
            Assert.True(File.Exists(Path.Combine(data, "Backend", "service", "backend.db")));

            // Declared last and so disposed first, before the connection whose service it talks
            // to.
            await using var game = new GameSide(connection.Address, data);
            await game.StartAsync();
            Assert.Equal(100, game.Users.myInfo.currencies!.Coins);
            CategoryAlbumStructure? structure = null;
            game.Server.LoadData<CategoryAlbumStructure>(EventKeys.GetCategories, s => structure = s, null);
            await game.Loop.Until(() => structure is not null, "the seeded catalogue");
            Assert.Equal(2, structure!.albums.Count);
        }
    }

    [Fact]
    public async Task WithAnAddressTheGameTalksToThatService()
    {
        await using var service = await TestService.StartAsync(Path.Combine(_folder, "service"));
        var data = Path.Combine(_folder, "game");
        var settings = new SettingsStore(data);
        // Stored without the trailing slash; the opened address must still equal the service's
        // own.
        settings.SetString(BackendConnection.AddressKey, service.Address.ToString().TrimEnd('/'));
        // This content folder does not exist, which does not matter when no service is embedded.
        await using var connection = await BackendConnection.OpenAsync(settings, data, Path.Combine(_folder, "none"));
        Assert.False(connection.IsEmbedded);
        Assert.Equal(service.Address, connection.Address);
        // No service folder appears in the game data, so no embedded service was set up on the
        // side.
        Assert.False(Directory.Exists(Path.Combine(data, "Backend", "service")));
    }
}
