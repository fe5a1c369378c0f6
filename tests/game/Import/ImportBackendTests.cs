/*
 * Runs the photo import against a real backend, once with enough coins and once one coin short.
 * PlayerWith seeds the starting wallet and starts the game, then a photo dropped on the host opens
 * the import window, and OnUseThisImage asks to pay for it. The tests read the result from the
 * wallet, the requests sent, the window and the pattern list.
 */
using Vostrel.Stitch.Import;
using Vostrel.Stitch.Tests.Backend;

namespace Vostrel.Stitch.Tests.Import;

/// <summary>Paying for a photo pattern through the real backend service on loopback.</summary>
public sealed class ImportBackendTests() : ServiceTestBase("import-backend-")
{
    private static int Spends(GameSide game) =>
        game.Http.Requests.Count(r => r.Body.Contains("\"UseCurrency\"", StringComparison.Ordinal));

    private async Task<GameSide> PlayerWith(int coins)
    {
        // The rules must be written and reseeded before the game starts, so that the new player's
        // wallet begins with this amount.
        await File.WriteAllTextAsync(Path.Combine(_service.ContentFolder, "config", "rules.json"), "{\"startWallet\":{\"Coins\":" + coins + "}}");
        await _service.Host.ReseedAsync();
        var game = new GameSide(_service.Address, Path.Combine(_folder, "game", "data"));
        await game.StartAsync();
        return game;
    }

    [Fact]
    public async Task The_price_is_spent_at_the_backend_and_the_photo_pattern_is_listed_and_opened()
    {
        await using var game = await PlayerWith(600);
        // Declared after the game, the fixture is disposed before it and does not outlive the
        // account it uses.
        using var fixture = new ImportFixture(Path.Combine(_folder, "game"), game);
        fixture.Library.Host.Input.DropFiles(fixture.WritePhoto("photo.jpg", 800, 600));
        fixture.Step(2);
        var view = fixture.View!;
        Assert.Equal(500, view.currentPrice);

        view.OnUseThisImage();
        fixture.Until(() => fixture.View is null, "the spend's answer");

        // 600 - 500 = 100, and the single spend request shows the price was charged once.
        Assert.Equal(100, game.Users.myInfo.currencies!.Coins);
        var spend = Assert.Single(game.Http.Requests, r => r.Body.Contains("\"UseCurrency\"", StringComparison.Ordinal));
        Assert.Contains("\"import\"", spend.Body, StringComparison.Ordinal);
        Assert.Equal([(ImportView.BuyImportKey, 500)], fixture.Analytics.Events);
        var meta = Assert.Single(fixture.Library.Controller.GetImportedPatterns());
        fixture.Until(() => fixture.Library.Controller.IsGame, "the photo pattern to open");
        Assert.Equal(meta.PatternId, fixture.Library.Controller.CurrentMeta!.PatternId);
    }

    [Fact]
    public async Task A_player_with_499_coins_gets_the_out_of_coins_notice_and_nothing_is_asked_of_the_backend()
    {
        await using var game = await PlayerWith(499);
        using var fixture = new ImportFixture(Path.Combine(_folder, "game"), game);
        fixture.Library.Host.Input.DropFiles(fixture.WritePhoto("photo.jpg", 800, 600));
        fixture.Step(2);
        var view = fixture.View!;
        Assert.Equal(500, view.currentPrice);

        view.OnUseThisImage();
        // No event marks a request that is not sent, so frames run for 0.3 seconds before the
        // count is read.
        var waited = DateTime.UtcNow.AddSeconds(0.3);
        fixture.Until(() => DateTime.UtcNow > waited, "a moment for any request to leave");

        Assert.Equal(1, fixture.Windows.OutOfCoins);
        Assert.Equal(0, Spends(game));
        Assert.Equal(499, game.Users.myInfo.currencies!.Coins);
        Assert.Same(view, fixture.View);
        Assert.Empty(fixture.Library.Controller.GetImportedPatterns());
    }
}
