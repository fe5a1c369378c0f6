using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Engagement;

/// <summary>Sends the player to the project's page named by the general configuration's <c>RatePage</c>.</summary>
public static class RatePage
{
    public const string MissingText = "no rate page configured";

    /// <summary>Hands the page to <paramref name="open"/>; an absent or non-web address is logged and opens nothing.</summary>
    public static bool Open(GeneralConfig config, Func<Uri, bool> open, IAppLog? log)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(open);
        if (!Uri.TryCreate(config.RatePage, UriKind.Absolute, out var page) || page.Scheme is not ("https" or "http"))
        {
            log?.Log(MissingText + ": " + config.RatePage, LogType.Warning);
            return false;
        }
        return open(page);
    }
}
