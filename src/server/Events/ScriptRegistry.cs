/*
 * Finds the script for an event key by exact, case-sensitive match, from a map filled once in the
 * constructor.
 */
using System.Diagnostics.CodeAnalysis;

namespace Vostrel.Stitch.Server.Events;

/// <summary>The scripts by event key.</summary>
public sealed class ScriptRegistry
{
    private readonly Dictionary<string, IEventScript> _scripts = new(StringComparer.Ordinal);

    public ScriptRegistry(IEnumerable<IEventScript> scripts)
    {
        foreach (var script in scripts)
        {
            // Add throws on a repeated key, so two scripts cannot share one event.
            _scripts.Add(script.EventKey, script);
        }
    }

    public IEnumerable<string> Keys => _scripts.Keys;

    public bool TryGet(string eventKey, [NotNullWhen(true)] out IEventScript? script) => _scripts.TryGetValue(eventKey, out script);
}
