/*
 * Accepts a player's log event by POST behind a session, checks the shape of the request, and
 * hands it to EventRunner. A malformed request ends here with status 400 before a script runs,
 * while a script's refusal travels in the normal answer as hasErrors.
 */
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Http;

namespace Vostrel.Stitch.Server.Events;

public static class EventsApi
{
    public const int MaxEventKeyLength = 64;
    public const int MaxAttributes = 32;

    public static IEndpointRouteBuilder MapEventsApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(BackendRoutes.Events, PostAsync).RequireSession();
        return app;
    }

    private static async Task<IResult> PostAsync(HttpContext http, EventRunner runner)
    {
        var (request, error) = await HttpJson.ReadAsync<LogEventRequest>(http.Request);
        if (request is null)
        {
            return error!;
        }
        if (request.eventKey.Length is 0 or > MaxEventKeyLength)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, $"eventKey must have 1 to {MaxEventKeyLength} characters");
        }
        if (!IsRequestId(request.requestId))
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest,
                $"requestId must have 1 to {LogEventRequest.MaxRequestIdLength} characters of letters, digits, '-', '_', '.' and ':'");
        }
        if (request.attributes.Count > MaxAttributes)
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, $"at most {MaxAttributes} attributes");
        }
        // The player id comes from the session, not from the request body. The runner's JSON is
        // sent as it is, without serialising the answer a second time.
        var (_, json) = await runner.RunAsync(http.PlayerId(), request, http.RequestAborted);
        return HttpJson.OkJson(json);
    }

    /// <summary>
    /// Answers are kept under this id, so its length and alphabet are bounded first: "a-1:b"
    /// passes, while an empty id, a space or a non-ASCII letter fails.
    /// </summary>
    private static bool IsRequestId(string id)
    {
        if (id.Length is 0 or > LogEventRequest.MaxRequestIdLength)
        {
            return false;
        }
        foreach (var c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':'))
            {
                return false;
            }
        }
        return true;
    }
}
