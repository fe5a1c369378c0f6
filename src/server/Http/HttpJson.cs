using System.Text.Json;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Server.Http;

/// <summary>Request and answer bodies in the records' JSON form, and the one error shape.</summary>
public static class HttpJson
{
    public static IResult Ok<T>(T value) => Results.Json(value, JsonRecords.Options);

    /// <summary>An answer already in the records' JSON form.</summary>
    public static IResult OkJson(string json) => Results.Text(json, "application/json", System.Text.Encoding.UTF8);

    public static IResult Error(int status, string code, string title) =>
        Results.Json(new ErrorAnswer { error = code, title = title, status = status }, JsonRecords.Options, "application/problem+json", status);

    public static Task WriteErrorAsync(HttpContext context, int status, string code, string title)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/problem+json";
        return context.Response.WriteAsync(JsonRecords.ToJson(new ErrorAnswer { error = code, title = title, status = status }), context.RequestAborted);
    }

    /// <summary>
    /// Reads a JSON body; on failure the error answer to send instead, with a title in the
    /// caller's terms (the field that was wrong, never the reader's own message).
    /// </summary>
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpRequest request) where T : class, new()
    {
        if (request.ContentLength is 0)
        {
            return (null, Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "the request needs a JSON body"));
        }
        byte[] bytes;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
            bytes = buffer.ToArray();
        }
        catch (BadHttpRequestException e)
        {
            return (null, BodyError(e));
        }
        if (bytes.Length == 0)
        {
            return (null, Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "the request needs a JSON body"));
        }
        if (JsonBodyCheck.Find(bytes) is var (code, title))
        {
            return (null, Error(StatusCodes.Status400BadRequest, code, title));
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(bytes, JsonRecords.Options);
            return value is null
                ? (null, Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "the body must be a JSON object"))
                : (value, null);
        }
        catch (JsonException e)
        {
            return (null, Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, WrongShape(e.Path)));
        }
    }

    /// <summary>The answer to a body that could not be read: too large (413), too slow (408) or cut off (400).</summary>
    public static IResult BodyError(BadHttpRequestException e) => e.StatusCode switch
    {
        StatusCodes.Status413PayloadTooLarge => Error(e.StatusCode, ErrorCodes.TooLarge, "the request body is too large"),
        StatusCodes.Status408RequestTimeout => Error(e.StatusCode, ErrorCodes.Timeout, "the request body arrived too slowly"),
        _ => Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "the request body could not be read"),
    };

    // The reader's path is "$" for the body, "$.field" or "$.list[2]" below it.
    private static string WrongShape(string? path) =>
        path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal)
            ? $"\"{p[2..]}\" has the wrong type"
            : "the body must be a JSON object with the fields of the request";
}
