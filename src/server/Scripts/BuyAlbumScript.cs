/*
 * Sells one album in a fixed order: read the id, refuse what cannot be bought, take the coins,
 * then edit the player's records. The coin change comes before the record edits, so a refused
 * payment returns with the album still missing from albumsOwned. Each refusal after the id is read
 * carries the coin balance found at the start.
 */
using System.Text.Json.Nodes;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>
/// "BuyAlbum": a priced album for its catalogue price in coins (the discounted price while its
/// discount runs by the server's clock). Answers the new coin balance as an int.
/// </summary>
public sealed class BuyAlbumScript : IEventScript
{
    public string EventKey => EventKeys.BuyAlbum;

    public bool ChangesState => true;

    // The album's answers carry the coins alone.
    public JsonObject RefusalData(ScriptContext context) => new() { ["balance"] = context.Wallet.Coins };

    public ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct) => ValueTask.FromResult(Run(context));

    private static ScriptResult Run(ScriptContext context)
    {
        if (context.ReadInt("albumId", out var albumId) is { } bad)
        {
            return bad;
        }
        var coins = new JsonObject { ["balance"] = context.Wallet.Coins };
        if (!context.Content.Albums.TryGetValue(albumId, out var album))
        {
            return ScriptResult.Refuse(ErrorCodes.UnknownId, $"album {albumId} is not in the catalogue", coins);
        }
        if (album.Price <= 0)
        {
            return ScriptResult.Refuse(ErrorCodes.AlreadyDone, $"album {albumId} is free", coins);
        }
        // Ownership is tested before the charge, so a repeated purchase costs nothing.
        if (context.Data.albumsOwned.Contains(albumId))
        {
            return ScriptResult.Refuse(ErrorCodes.AlreadyDone, $"album {albumId} is owned", coins);
        }
        // With Price 500 and NewPrice 300, a running discount charges 300, otherwise 500. A
        // negative NewPrice becomes 0, so the change never adds coins.
        var price = Math.Max(0, album.DiscountAvailable(context.Clock) ? album.NewPrice : album.Price);
        if (context.Change(Wallet.CoinsKey, -price, "BuyAlbum") is { } refused)
        {
            return ScriptResult.Refuse(refused.Error, refused.Message, coins);
        }
        // Owning the album replaces its albumsParts entries, so those with its id are dropped.
        context.Data.albumsOwned.Add(albumId);
        context.Data.albumsParts.RemoveAll(p => p._id == albumId);
        context.DataChanged();
        return ScriptResult.Ok(new JsonObject { ["balance"] = context.Wallet.Coins, ["albumId"] = albumId });
    }
}
