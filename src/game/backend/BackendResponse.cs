using System.Text.Json.Nodes;

namespace Vostrel.Stitch.Backend;

/// <summary>
/// The answer to one backend request, as handlers see it. Every request ends with one: a failure
/// of the network, a timeout or a refusal is an answer with <see cref="HasErrors"/> set.
/// </summary>
public sealed class BackendResponse
{
    /// <summary>Error code for a request that got no answer within the time limit.</summary>
    public const string TimeoutError = "timeout";

    /// <summary>Error code for a request that could not reach the service.</summary>
    public const string UnavailableError = "unavailable";

    /// <summary>Error code for an answer that was not the JSON the route promises.</summary>
    public const string MalformedError = "malformed_answer";

    public bool HasErrors { get; init; }

    /// <summary>The errors object: "error" (a code), "message" and, where known, "status" and "requestId".</summary>
    public JsonObject? Errors { get; init; }

    /// <summary>The errors as JSON text, "{}" without errors; for the application log.</summary>
    public string ErrorsJson => Errors?.ToJsonString() ?? "{}";

    /// <summary>The error code, or an empty string.</summary>
    public string ErrorCode => Errors?["error"]?.GetValue<string>() ?? "";

    /// <summary>The answer's own JSON text (the error object when there was no answer).</summary>
    public string JSONString { get; init; } = "{}";

    /// <summary>The parsed answer body, when it was a JSON object.</summary>
    public JsonObject? Body { get; init; }

    /// <summary>The HTTP status, 0 when the service was not reached.</summary>
    public int Status { get; init; }

    /// <summary>The script's data of a log event; null when it wrote none.</summary>
    public JsonObject? ScriptData { get; init; }

    /// <summary>The id the client gave the log event.</summary>
    public string? RequestId { get; init; }

    /// <summary>The device login made a new player; null for other requests.</summary>
    public bool? NewPlayer { get; init; }

    /// <summary>An upload or download address.</summary>
    public string? Url { get; init; }

    /// <summary>When a downloadable file last changed; null when the answer does not say.</summary>
    public DateTimeOffset? LastModified { get; init; }

    /// <summary>A file address that is of the file's preview only (see <see cref="Core.Protocol.DownloadableAddressAnswer.preview"/>).</summary>
    public bool Preview { get; init; }

    /// <summary>The properties of a property set.</summary>
    public JsonObject? Properties { get; init; }

    /// <summary>Downloaded bytes.</summary>
    public byte[]? Bytes { get; init; }

    public static BackendResponse Error(string code, string message, int status = 0, string? requestId = null)
    {
        var errors = new JsonObject { ["error"] = code, ["message"] = message };
        if (status != 0)
        {
            errors["status"] = status;
        }
        if (requestId is not null)
        {
            errors["requestId"] = requestId;
        }
        return new BackendResponse
        {
            HasErrors = true,
            Errors = errors,
            JSONString = errors.ToJsonString(),
            Status = status,
            RequestId = requestId,
        };
    }
}
