using System.Text.Json;
using Microsoft.AspNetCore.Http;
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

    /// <summary>Reads a JSON body; on failure the error answer to send instead.</summary>
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpRequest request) where T : class, new()
    {
        if (request.ContentLength is 0)
        {
            return (null, Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "the request needs a JSON body"));
        }
        try
        {
            var value = await JsonSerializer.DeserializeAsync<T>(request.Body, JsonRecords.Options, request.HttpContext.RequestAborted);
            return value is null
                ? (null, Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "the body must be a JSON object"))
                : (value, null);
        }
        catch (JsonException e)
        {
            return (null, Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "the body is not valid JSON: " + e.Message));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Error(StatusCodes.Status413PayloadTooLarge, ErrorCodes.TooLarge, "the request body is too large"));
        }
    }

    /// <summary>The service's own address as the client reached it.</summary>
    public static string BaseAddress(HttpRequest request) => $"{request.Scheme}://{request.Host}";
}
