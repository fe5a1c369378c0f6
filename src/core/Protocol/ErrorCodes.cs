namespace Vostrel.Stitch.Core.Protocol;

/// <summary>Machine-readable error codes carried in <see cref="ErrorAnswer.error"/> and <see cref="LogEventAnswer.error"/>.</summary>
public static class ErrorCodes
{
    // Transport-level errors (HTTP status other than 200).
    public const string BadRequest = "bad_request";
    public const string Unauthorized = "unauthorized";
    public const string Forbidden = "forbidden";
    public const string NotFound = "not_found";
    public const string TooLarge = "too_large";
    public const string Timeout = "timeout";

    /// <summary>A per-player allowance of the day (uploads, analytics) is used up (429).</summary>
    public const string QuotaExceeded = "quota_exceeded";
    public const string RateLimited = "rate_limited";
    public const string Internal = "internal";

    // Script refusals (HTTP 200 with hasErrors set; nothing was changed).
    public const string UnknownEvent = "unknown_event";
    public const string BadAttribute = "bad_attribute";
    public const string BadAmount = "bad_amount";
    public const string BadReason = "bad_reason";
    public const string UnknownCurrency = "unknown_currency";
    public const string UnknownId = "unknown_id";
    public const string InsufficientFunds = "insufficient_funds";
    public const string Overflow = "overflow";
    public const string AlreadyDone = "already_done";
    public const string Locked = "locked";
    public const string LimitReached = "limit_reached";
    public const string NotConfigured = "not_configured";
    public const string RequestIdReused = "request_id_reused";
}
