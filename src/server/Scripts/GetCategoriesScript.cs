/*
 * Answers the catalogue structure held as JSON text in the content snapshot.
 */
using System.Text.Json.Nodes;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>"GetCategories": the catalogue's categories and albums.</summary>
public sealed class GetCategoriesScript : IEventScript
{
    public string EventKey => EventKeys.GetCategories;

    public bool ChangesState => false;

    /// <summary>
    /// Parsing gives each answer its own node tree; JSON that is not an object becomes an empty
    /// object.
    /// </summary>
    public ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct) =>
        ValueTask.FromResult(ScriptResult.Ok(JsonNode.Parse(context.Content.StructureJson) as JsonObject ?? []));
}
