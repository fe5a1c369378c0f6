/*
 * Looks up the asked ids in the catalogue and answers their metadata without changing anything.
 * Ids with no entry are skipped silently rather than refused.
 */
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>"GetActivePatterns": the catalogue entries of the asked ids that exist, in the asked order, each once.</summary>
public sealed class GetActivePatternsScript : IEventScript
{
    public const int MaxIds = 5000;

    public string EventKey => EventKeys.GetActivePatterns;

    public bool ChangesState => false;

    public ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct)
    {
        if (context.ReadIntList("patternsIds", out var ids) is { } bad)
        {
            return ValueTask.FromResult(bad);
        }
        // The limit counts ids as sent, repeats included, and is checked before any lookup.
        if (ids.Count > MaxIds)
        {
            return ValueTask.FromResult(ScriptResult.Refuse(ErrorCodes.BadAttribute, $"at most {MaxIds} ids per request"));
        }
        var list = new PatternsList();
        var seen = new HashSet<int>();
        foreach (var id in ids)
        {
            // Add returns false for an id already met, which keeps the first position: with 3 and
            // 7 in the catalogue, 7, 3, 7, 99 gives 7, 3.
            if (seen.Add(id) && context.Content.Patterns.TryGetValue(id, out var meta))
            {
                list.patternsMeta.Add(meta);
            }
        }
        return ValueTask.FromResult(ScriptResult.Ok(ScriptContext.ToNode(list).AsObject()));
    }
}
