namespace Vostrel.Stitch.Core.Protocol;

/// <summary>The HTTP routes of the backend service, relative to its base address.</summary>
public static class BackendRoutes
{
    /// <summary>The header that carries the session token: "Authorization: Bearer &lt;token&gt;".</summary>
    public const string AuthorizationHeader = "Authorization";

    public const string BearerPrefix = "Bearer ";

    public const string Health = "/health";

    public const string DeviceLogin = "/api/auth/device";

    public const string Account = "/api/account";

    public const string Events = "/api/events";

    /// <summary>Format with the property set's short code.</summary>
    public const string PropertySet = "/api/properties/{0}";

    public const string RemoteConfig = "/api/remote-config";

    public const string UploadAddress = "/api/uploads/address";

    /// <summary>Format with the file's short code.</summary>
    public const string FileAddress = "/api/files/{0}/address";

    /// <summary>Format with the file's short code.</summary>
    public const string File = "/api/files/{0}";

    /// <summary>The preview of a pattern picture: open to every player, too coarse to be the pattern itself.</summary>
    public const string FilePreview = "/api/files/{0}/preview";

    public const string PushRegistration = "/api/push/register";

    public const string MessageUpdate = "/api/messages/update";

    /// <summary>Server-sent events; each "data:" line is one <see cref="ScriptMessage"/>.</summary>
    public const string MessageStream = "/api/messages/stream";

    public const string Analytics = "/api/analytics";

    /// <summary>POST: a message to support; GET: the player's own messages with their answers.</summary>
    public const string SupportMessages = "/api/support/messages";

    /// <summary>Issues (and replaces) the player's push token.</summary>
    public const string PushToken = "/api/push/token";

    /// <summary>The header that carries the operator's key on the operator routes.</summary>
    public const string OperatorKeyHeader = "X-Operator-Key";

    /// <summary>Operator: every player's support messages, newest first.</summary>
    public const string OperatorSupport = "/api/operator/support";

    /// <summary>Operator: answers one support message; the answer reaches the player over the message stream.</summary>
    public const string OperatorSupportAnswer = "/api/operator/support/answer";

    /// <summary>Operator: a push message to a token or a topic.</summary>
    public const string OperatorPush = "/api/operator/push";

    public static string PropertySetOf(string name) => string.Format(System.Globalization.CultureInfo.InvariantCulture, PropertySet, Uri.EscapeDataString(name));

    public static string FileAddressOf(string shortCode) => string.Format(System.Globalization.CultureInfo.InvariantCulture, FileAddress, Uri.EscapeDataString(shortCode));

    public static string FileOf(string shortCode) => string.Format(System.Globalization.CultureInfo.InvariantCulture, File, Uri.EscapeDataString(shortCode));

    public static string FilePreviewOf(string shortCode) => string.Format(System.Globalization.CultureInfo.InvariantCulture, FilePreview, Uri.EscapeDataString(shortCode));
}
