using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Files;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Analytics;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Shell;

/// <summary>How links reach the run: the start's own <c>--link</c>, and the links later starts leave in the data folder.</summary>
public sealed partial class GameStart
{
    public const string LinkPassedText = "The link was passed to the game that is already running.";
    public const string BadLinkText = "--link: not a link of " + Title + "; starting without it.";

    /// <summary>
    /// Holds the data folder for this run; while another copy holds it, a start with a link leaves
    /// the link for that copy (exit code 0) and any other start is refused (<see cref="AlreadyRunningExitCode"/>).
    /// </summary>
    public static DataFolderLock? HoldOrHandOver(string folder, string? link, out int exitCode)
    {
        exitCode = 0;
        var held = DataFolderLock.TryAcquire(folder);
        if (held is not null)
        {
            return held;
        }
        if (link is not null && LinkInbox.Deliver(folder, link))
        {
            ConsoleLog.Out(LinkPassedText);
            return null;
        }
        ConsoleLog.Error(AlreadyRunningText(folder));
        exitCode = AlreadyRunningExitCode;
        return null;
    }

    /// <summary>
    /// The value of <c>--link</c> when it looks like a link of the game (its scheme, or a web
    /// address, checked against the backend later); anything else is reported and left out.
    /// </summary>
    public static string? LinkArgument(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var at = Array.IndexOf(args, "--link");
        if (at < 0)
        {
            return null;
        }
        var text = at + 1 < args.Length ? args[at + 1] : "";
        if (GameLink.LooksLikeLink(text))
        {
            return text;
        }
        ConsoleLog.Error(BadLinkText);
        return null;
    }

    // The link of this start, then once a second the links later starts left in the data folder;
    // they wait until the service's address is known, since an invite link names it.
    private void ReceiveLinks(Stage stage, DynamicLinkConfig links, Func<Uri?> service)
    {
        void Receive(string text, Uri backend)
        {
            if (GameLink.TryParse(text, backend, out var link, out var reason))
            {
                links.AddLink(link.Text);
            }
            else
            {
                Log.Log($"link refused ({reason})", LogType.Warning);
            }
        }
        var first = _options.Link;
        var folder = _options.DataFolder;
        stage.Tasks.InvokeRepeating(() =>
        {
            if (service() is not { } backend)
            {
                return;
            }
            if (first is not null)
            {
                Receive(first, backend);
                first = null;
            }
            LinkInbox.Take(folder).ForEach(text => Receive(text, backend));
        }, 0, 1, this);
    }

    private static void PromoAnalytics(AnalyticsManager analytics, string name, string kind, string id)
    {
        switch (name)
        {
            case "LogPromoShowing": analytics.LogPromoShowing(kind, id); break;
            case "LogPromoUsed": analytics.LogPromoUsed(kind, id); break;
            case "Rate": analytics.OnRate(); break;
            case "invite_used": analytics.InviteUsed(); break;
            case "invite_sent": analytics.SendInvite(); break;
            default: break;
        }
    }
}
