/*
 * Serves a signed-in player's account details: RequireSession resolves the session first, then
 * GetAsync loads that player from the store and answers with name, wallet and script data.
 */
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Events;
using Vostrel.Stitch.Server.Http;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Account;

public static class AccountApi
{
    public static IEndpointRouteBuilder MapAccountApi(this IEndpointRouteBuilder app)
    {
        app.MapGet(BackendRoutes.Account, GetAsync).RequireSession();
        return app;
    }

    private static async Task<IResult> GetAsync(HttpContext http, IBackendStore store, TimeProvider clock)
    {
        var player = await store.GetPlayerAsync(http.PlayerId(), http.RequestAborted);
        // A session can still be accepted when its player is absent from the store, so this
        // answers 401 like a failed session.
        if (player is null)
        {
            return HttpJson.Error(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized, "the session's player is gone");
        }
        var data = ScriptContext.ReadScriptData(player.ScriptDataJson ?? "{}");
        var today = PlayerScriptData.DayNumber(clock.GetUtcNow());
        // Worked out on each read, replacing any stored value: created on day 100 and read on day
        // 103 gives 3. Max keeps a creation day ahead of the clock from giving a negative.
        data.daysInApp = Math.Max(0, today - PlayerScriptData.DayNumber(DateTimeOffset.FromUnixTimeMilliseconds(player.CreatedAt)));
        return HttpJson.Ok(new AccountDetailsAnswer
        {
            userId = player.PlayerId,
            DisplayName = player.DisplayName,
            currencies = player.Wallet,
            walletVersion = player.WalletVersion,
            scriptData = data,
        });
    }
}
