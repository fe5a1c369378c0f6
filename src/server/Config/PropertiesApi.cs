/*
 * Serves configuration to signed-in players from two sources: a named property set is read from
 * the store on each request, while the remote values come from the content state already in
 * memory.
 */
using System.Text.Json.Nodes;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Auth;
using Vostrel.Stitch.Server.Content;
using Vostrel.Stitch.Server.Files;
using Vostrel.Stitch.Server.Http;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Config;

/// <summary>Property sets ("generalset", "Promos", ...) and the remote configuration values.</summary>
public static class PropertiesApi
{
    public static IEndpointRouteBuilder MapPropertiesApi(this IEndpointRouteBuilder app)
    {
        // The {name} segment binds to the handler's parameter of the same name, so the two must be
        // renamed together.
        app.MapGet("/api/properties/{name}", GetSetAsync).RequireSession();
        app.MapGet(BackendRoutes.RemoteConfig, GetRemote).RequireSession();
        return app;
    }

    private static async Task<IResult> GetSetAsync(string name, HttpContext http, IBackendStore store)
    {
        // Checked before the name becomes part of a document key.
        if (!ShortCode.IsValid(name))
        {
            return HttpJson.Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest, "not a valid property set name");
        }
        var document = await store.GetDocumentAsync(DocumentNames.Property(name), http.RequestAborted);
        // A stored document whose JSON is not an object, such as an array, gets the same 404 as a
        // missing one.
        if (document is null || JsonNode.Parse(document.Value.Body) is not JsonObject properties)
        {
            return HttpJson.Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "no such property set");
        }
        return HttpJson.Ok(new PropertySetAnswer { name = name, properties = properties });
    }

    private static IResult GetRemote(ContentState content)
    {
        var answer = new RemoteConfigAnswer();
        foreach (var (key, value) in content.Current.RemoteConfig)
        {
            answer.values[key] = value;
        }
        return HttpJson.Ok(answer);
    }
}
