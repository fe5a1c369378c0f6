/*
 * Turns a link into wallet changes in three stages: pick the reward list and the used mark from
 * the link's type, refuse if that mark exists, then grant the rewards and set the mark. The pair
 * kind and usedId carries the choice from the first stage to the last, so the check and the mark
 * must use the same values. A successful claim also sends the player a LinkReward message listing
 * what was given.
 */
using System.Text.Json.Nodes;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Events;
using Vostrel.Stitch.Server.Storage;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>
/// "UseLink": claims the rewards of an invite or promotion link, once. The rewards come from the
/// service's configuration, never from the link's "data": an invite pays the invite settings'
/// rewardsNewPlayer (one invite per player, from another existing player), another configured
/// type pays the rewards of the promotion record kept in the remote configuration under the
/// link's id. The used mark is the invite, or the promotion's own id, whatever type claimed it.
/// </summary>
public sealed class UseLinkScript : IEventScript
{
    public const string InviteType = LinkKinds.Invite;

    public string EventKey => EventKeys.UseLink;

    public bool ChangesState => true;

    public bool ReadsPlayerData(LogEventRequest request) => false;

    public async ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct)
    {
        if (context.ReadString("id", 128, out var id) is { } bad1)
        {
            return bad1;
        }
        if (context.ReadString("type", 32, out var type) is { } bad2)
        {
            return bad2;
        }
        // Only a value of the wrong type is refused; a link without "data" goes on, since its
        // content is never read.
        if (context.Request.TryGetObject("data", out _) == AttributeRead.WrongType)
        {
            return ScriptResult.Refuse(ErrorCodes.BadAttribute, "attribute \"data\" must be a JSON object");
        }

        // The configured list decides for invites too: without the invite type in it, invites are
        // refused here.
        if (!context.Content.Rules.linkTypes.Contains(type))
        {
            return Refuse(context, ErrorCodes.BadAttribute, $"\"{type}\" is not a link type");
        }
        List<Rewardpair> rewards;
        string kind, usedId;
        if (type == InviteType)
        {
            if (id == context.PlayerId)
            {
                return Refuse(context, ErrorCodes.BadAttribute, "a player cannot use their own invite");
            }
            // This check follows the comparison with the player's own id, so a self-invite is
            // refused without asking the store.
            if (!await context.PlayerExistsAsync(id, ct))
            {
                return Refuse(context, ErrorCodes.UnknownId, "the invite names no player");
            }
            rewards = context.Content.Links.inviteData.rewardsNewPlayer;
            (kind, usedId) = (LinkKinds.Invite, "*");
        }
        else
        {
            // An id that is missing from the remote configuration and a record that does not parse
            // as a promotion get the same refusal.
            if (!context.Content.RemoteConfig.TryGetValue(id, out var json)
                || !JsonRecords.TryFromJson<PromoData>(json, out var promo, out _))
            {
                return Refuse(context, ErrorCodes.UnknownId, $"no promotion \"{id}\"");
            }
            rewards = promo.rewards;
            (kind, usedId) = (LinkKinds.Promotion, id);
        }
        // All invites share the usedId "*", so a second invite finds the first one's mark even
        // when it comes from another player.
        if (await context.LinkUsedAsync(kind, usedId, ct))
        {
            return Refuse(context, ErrorCodes.AlreadyDone, type == InviteType ? "an invite was used already" : $"link \"{id}\" was used already");
        }

        var given = new JsonArray();
        foreach (var pair in rewards)
        {
            // Unknown currencies and amounts of 0 or less are passed over, not refused; if no pair
            // is left, the link is still marked used with an empty reward list.
            if (!Wallet.IsCurrency(pair.Currency) || pair.Amount <= 0)
            {
                continue;
            }
            // With maxAmount 1000, a configured 5000 pays 1000, and the answer lists the 1000
            // paid.
            var amount = Math.Min(pair.Amount, context.Content.Rules.maxAmount);
            if (context.Change(pair.Currency, amount, "link:" + kind) is { } refused)
            {
                return Refuse(context, refused.Error, refused.Message);
            }
            given.Add(ScriptContext.ToNode(new Rewardpair(pair.Currency, amount)));
        }
        context.MarkLinkUsed(kind, usedId);
        // A JSON node can have only one parent, so the message takes a copy and the answer below
        // keeps the array itself.
        context.SendMessage("LinkReward", new JsonObject { ["type"] = type, ["id"] = id, ["rewards"] = given.DeepClone() });
        return ScriptResult.Ok(new JsonObject { ["Status"] = "Success", ["rewards"] = given, ["balance"] = ScriptContext.WalletNode(context.Wallet) });
    }

    /// <summary>
    /// Adds the error code as "Status" beside the balances, the same field that reads "Success" in
    /// a successful answer.
    /// </summary>
    private static ScriptResult Refuse(ScriptContext context, string error, string message)
    {
        var data = context.BalanceData();
        data["Status"] = error;
        return ScriptResult.Refuse(error, message, data);
    }
}
