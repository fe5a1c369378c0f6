using System.Text.Json.Nodes;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Engagement;

public sealed partial class PromoManager
{
    public const string InviteLinkKey = "inviteLink";
    public const string LinkConfigMissingText = "deep link config not signed";
    public const float FirstLinkDelay = 3f;

    private bool _linksSubscribed;

    /// <summary>Starts listening for links and claims the first one that came before.</summary>
    public void GetFirstLink()
    {
        if (_options.LinkConfig is not { } links)
        {
            Log(LinkConfigMissingText);
            return;
        }
        _ = links.Value;
        if (!_linksSubscribed)
        {
            links.OnLinkReceived += CheckLink;
            _linksSubscribed = true;
        }
        if (links.ReceivedStrings.Count > 0)
        {
            CheckLink(links.ReceivedStrings[0]);
        }
    }

    /// <summary>
    /// Claims a received link with the backend: an invite pays the invite rewards, a promotion link
    /// the rewards of the promotion the remote configuration holds under its id. The backend judges
    /// (once per player, never one's own invite); on success the rewards are shown.
    /// </summary>
    public void CheckLink(string link)
    {
        Log(link);
        _options.LinkConfig?.RemoveLink(link);
        if (!GameLink.TryParse(link, _options.LinkBase(), out var parsed, out var reason))
        {
            _options.Log?.Log($"link ignored ({reason})", LogType.Warning);
            return;
        }
        string data;
        List<Rewardpair> rewards;
        if (parsed.Type == GameLink.InviteType)
        {
            var invite = _options.LinkConfig?.Value.inviteData ?? new InviteData();
            data = JsonRecords.ToJson(invite);
            rewards = invite.rewardsNewPlayer;
        }
        else
        {
            data = _options.RemoteValue(parsed.Id);
            if (string.IsNullOrEmpty(data) || !JsonRecords.TryFromJson<PromoData>(data, out var promo, out _) || JsonNode.Parse(data) is not JsonObject)
            {
                Log($"no promotion \"{parsed.Id}\" for the link");
                return;
            }
            rewards = promo.rewards;
        }
        _options.UseLink(parsed.Type, parsed.Id, data, () =>
        {
            ShowRewardWindow(rewards, _options.ExtraWindowsParent());
            _options.Analytics?.Invoke("invite_used", parsed.Type, parsed.Id);
        });
    }

    /// <summary>
    /// Hands <paramref name="success"/> the player's invite link: the one kept under "inviteLink"
    /// when there is one, otherwise the backend's invite address naming this player.
    /// </summary>
    public void CreateLink(string type, string promoId, Action<string> success)
    {
        ArgumentNullException.ThrowIfNull(success);
        var stored = _options.Settings.GetString(InviteLinkKey);
        if (!string.IsNullOrEmpty(stored))
        {
            success(stored);
            return;
        }
        if (_options.LinkConfig is null)
        {
            return;
        }
        _options.Analytics?.Invoke("invite_sent", type, promoId);
        if (_options.LinkBase() is { } backend && _options.PlayerId() is { Length: > 0 } player)
        {
            try
            {
                success(GameLink.Invite(backend, player).AbsoluteUri);
            }
            catch (ArgumentException e)
            {
                _options.Log?.Log("no invite link: " + e.Message, LogType.Warning);
            }
        }
    }
}
