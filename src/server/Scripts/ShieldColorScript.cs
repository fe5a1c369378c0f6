/*
 * Protects a colour by first working out how many colours the pattern has, then checking the asked
 * colour against that count and against the colours already protected. Payment follows, and the
 * colour is recorded only once it succeeded. The answer holds the new balances and the player's
 * whole records.
 */
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>
/// "ShieldColor": protects one colour of one pattern, once. It takes a shield from the stock,
/// or ShieldPrice coins when the stock is empty. Catalogue patterns check the colour against the
/// pattern's colour count; photo patterns (ids from 100000) accept colours 0 to 255.
/// </summary>
public sealed class ShieldColorScript : IEventScript
{
    /// <summary>Most colours a photo pattern can have.</summary>
    public const int MaxPhotoColors = 256;

    public string EventKey => EventKeys.ShieldColor;

    public bool ChangesState => true;

    public ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct) => ValueTask.FromResult(Run(context));

    private static ScriptResult Run(ScriptContext context)
    {
        if (context.ReadInt("patternId", out var patternId) is { } bad1)
        {
            return bad1;
        }
        if (context.ReadInt("colorId", out var colorId) is { } bad2)
        {
            return bad2;
        }
        int colors;
        // The catalogue is asked first, so an id found there follows the catalogue rules even when
        // it is as high as a photo pattern's.
        if (context.Content.Patterns.TryGetValue(patternId, out var meta))
        {
            if (Catalogue.IsLocked(context, patternId))
            {
                return ScriptResult.Refuse(ErrorCodes.Locked, $"pattern {patternId} belongs to an album the player does not own", context.BalanceData());
            }
            // A catalogue entry without a positive colour count falls back to the photo limit of
            // 256.
            colors = meta.ColorsAmount > 0 ? meta.ColorsAmount : MaxPhotoColors;
        }
        else if (patternId >= Album.CustomAlbumId)
        {
            colors = MaxPhotoColors;
        }
        else
        {
            return ScriptResult.Refuse(ErrorCodes.UnknownId, $"pattern {patternId} is not in the catalogue", context.BalanceData());
        }
        // Colours count from 0, so a pattern with 12 colours accepts 0 to 11 and refuses 12.
        if (colorId < 0 || colorId >= colors)
        {
            return ScriptResult.Refuse(ErrorCodes.UnknownId, $"pattern {patternId} has no colour {colorId}", context.BalanceData());
        }
        var state = context.PatternState(patternId);
        if (state.colorsDefended.Contains(colorId))
        {
            return ScriptResult.Refuse(ErrorCodes.AlreadyDone, $"colour {colorId} of pattern {patternId} is protected", context.BalanceData());
        }
        // Exactly one of the two is charged: with 2 shields one is taken and the coins stay; with
        // none, a ShieldPrice of 50 takes 50 coins. A negative price counts as 0.
        var refused = context.Wallet.Shields > 0
            ? context.Change(Wallet.ShieldsKey, -1, "ShieldColor")
            : context.Change(Wallet.CoinsKey, -Math.Max(0, context.Content.General.ShieldPrice), "ShieldColor");
        if (refused is not null)
        {
            return refused;
        }
        // Reached only after payment, so a refused charge leaves the colour unprotected.
        state.colorsDefended.Add(colorId);
        context.DataChanged();
        var data = context.NewBalanceData();
        data["data"] = ScriptContext.ToNode(context.Data);
        return ScriptResult.Ok(data);
    }
}
