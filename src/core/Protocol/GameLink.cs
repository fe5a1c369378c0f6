using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Vostrel.Stitch.Core.Protocol;

/// <summary>
/// A link that opens the game: <c>vostrel-stitch://invite?type=invite&amp;id=PLAYER</c>, or the same
/// path and query on the game's backend (<c>https://backend/invite?type=invite&amp;id=PLAYER</c>, which
/// is what an invite hands out). Anything else is refused before any part of the game sees it: only
/// the game's scheme or the backend's own address, only the known paths, and a type and id of
/// plain characters. A link is never handed to a shell or an opener.
/// </summary>
public sealed partial class GameLink
{
    public const string Scheme = "vostrel-stitch";
    public const string InvitePath = "invite";
    public const string PromoPath = "link";
    public const string InviteType = "invite";
    public const int MaxLength = 2048;

    private GameLink(string type, string id, string text)
    {
        Type = type;
        Id = id;
        Text = text;
    }

    /// <summary>"invite", or the kind of a promotion link.</summary>
    public string Type { get; }

    /// <summary>The inviter's player id, or the promotion's id.</summary>
    public string Id { get; }

    /// <summary>The link as the game keeps it: the game's scheme with the checked type and id.</summary>
    public string Text { get; }

    /// <summary>The invite link of a player: the backend's invite address naming them.</summary>
    public static Uri Invite(Uri backend, string playerId)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (!IdPattern().IsMatch(playerId))
        {
            throw new ArgumentException("not a player id", nameof(playerId));
        }
        return new Uri(Base(backend), $"{InvitePath}?type={InviteType}&id={Uri.EscapeDataString(playerId)}");
    }

    /// <summary>Whether a path, type and id make a link of the game.</summary>
    public static bool IsValid(string? path, string? type, string? id) =>
        path is InvitePath or PromoPath && type is not null && id is not null
        && TypePattern().IsMatch(type) && IdPattern().IsMatch(id) && (type == InviteType) == (path == InvitePath);

    /// <summary>The game's own link of a checked path, type and id.</summary>
    public static string SchemeLink(string path, string type, string id) => $"{Scheme}://{path}?type={type}&id={Uri.EscapeDataString(id)}";

    /// <summary>Whether <paramref name="text"/> could be a link of the game (its scheme or a web address, of plain characters).</summary>
    public static bool LooksLikeLink(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= MaxLength && !text.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))
        && Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is Scheme or "https" or "http";

    /// <summary>
    /// Checks <paramref name="text"/>; false with the reason when it is not a link of this game
    /// (of its scheme, or of <paramref name="backend"/>'s address when one is given).
    /// </summary>
    public static bool TryParse(string? text, Uri? backend, [NotNullWhen(true)] out GameLink? link, out string reason)
    {
        link = null;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
        {
            reason = "empty or too long";
            return false;
        }
        if (text.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            reason = "spaces or control characters";
            return false;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0 || uri.Fragment.Length > 0)
        {
            reason = "not a plain absolute address";
            return false;
        }
        string? path;
        if (uri.Scheme == Scheme)
        {
            path = uri.IsDefaultPort && uri.AbsolutePath is "" or "/" ? uri.Host : null;
        }
        else if (backend is not null && (uri.Scheme is "https" or "http") && SameService(uri, backend))
        {
            var root = Base(backend).AbsolutePath;
            path = uri.AbsolutePath.StartsWith(root, StringComparison.Ordinal) ? uri.AbsolutePath[root.Length..] : null;
        }
        else
        {
            reason = "neither the game's scheme nor its backend";
            return false;
        }
        if (path is not (InvitePath or PromoPath))
        {
            reason = "not a known path";
            return false;
        }
        string? type = null, id = null;
        foreach (var part in uri.Query.TrimStart('?').Split('&'))
        {
            var pieces = part.Split('=');
            if (pieces.Length != 2)
            {
                continue;
            }
            var value = Uri.UnescapeDataString(pieces[1]);
            switch (pieces[0])
            {
                case "type" when type is null:
                    type = value;
                    break;
                case "id" when id is null:
                    id = value;
                    break;
                case "type" or "id":
                    reason = "a repeated " + pieces[0];
                    return false;
                default:
                    break;
            }
        }
        if (!IsValid(path, type, id))
        {
            reason = "no valid type and id";
            return false;
        }
        reason = "";
        link = new GameLink(type!, id!, SchemeLink(path, type!, id!));
        return true;
    }

    private static bool SameService(Uri uri, Uri backend) =>
        uri.Scheme == backend.Scheme && string.Equals(uri.Host, backend.Host, StringComparison.OrdinalIgnoreCase) && uri.Port == backend.Port;

    private static Uri Base(Uri backend) => backend.AbsoluteUri.EndsWith('/') ? backend : new Uri(backend.AbsoluteUri + "/");

    [GeneratedRegex("^[a-z]{1,32}$")]
    private static partial Regex TypePattern();

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,128}$")]
    private static partial Regex IdPattern();
}
