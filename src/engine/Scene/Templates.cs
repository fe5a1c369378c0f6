using System.Collections.Concurrent;

namespace Vostrel.Engine.Scene;

/// <summary>
/// Screen objects built by name ("GamePlay", "Lobby/Pattern", "Boosters/Bombs"). A factory builds a
/// detached tree; <see cref="Create"/> hangs it under the parent, which is when its components wake.
/// </summary>
public static class Templates
{
    private static readonly ConcurrentDictionary<string, Func<SceneObject>> Factories = new(StringComparer.Ordinal);

    /// <summary>Registers or replaces the factory of a template.</summary>
    public static void Register(string name, Func<SceneObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        Factories[name] = factory;
    }

    public static bool Exists(string name) => Factories.ContainsKey(name);

    public static bool Unregister(string name) => Factories.TryRemove(name, out _);

    public static IReadOnlyCollection<string> Names => Factories.Keys.ToArray();

    /// <summary>Builds the template and places it under the parent (when given).</summary>
    /// <exception cref="KeyNotFoundException">No template has this name.</exception>
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        if (!TryCreate(name, parent, out var created))
        {
            throw new KeyNotFoundException($"No template named '{name}'.");
        }

        return created;
    }

    /// <summary>Builds the template when it exists; false (and nothing built) otherwise.</summary>
    public static bool TryCreate(string name, SceneObject? parent, out SceneObject created)
    {
        if (!Factories.TryGetValue(name, out var factory))
        {
            created = null!;
            return false;
        }

        created = factory();
        if (parent is not null)
        {
            created.SetParent(parent);
        }

        return true;
    }
}
