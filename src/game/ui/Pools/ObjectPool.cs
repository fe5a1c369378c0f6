/*
 * Keeps deactivated objects on a stack and hands out the last one put back first, creating a new
 * one from the template when none is usable. Objects in use are not tracked, so callers return
 * them through Put.
 */
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>A pool for one template: objects are activated when taken and deactivated when put back.</summary>
public sealed class ObjectPool
{
    private readonly Stack<SceneObject> _objects = new();
    private readonly Func<SceneObject> _template;
    private readonly SceneObject? _parent;

    /// <summary>A pool of the template registered under <paramref name="location"/>.</summary>
    /// <exception cref="KeyNotFoundException">No template has this name.</exception>
    public ObjectPool(string location, SceneObject? parent)
    {
        ArgumentException.ThrowIfNullOrEmpty(location);
        if (!Templates.Exists(location))
        {
            throw new KeyNotFoundException($"No template named '{location}'.");
        }

        // The name is checked above so that a wrong one fails at construction, not at the first
        // Get.
        _template = () => Templates.Create(location);
        _parent = parent;
    }

    public ObjectPool(Func<SceneObject> template, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template;
        _parent = parent;
    }

    /// <summary>
    /// Counts parked objects only, including any destroyed while parked.
    /// </summary>
    public int Count => _objects.Count;

    public SceneObject Get()
    {
        SceneObject? obj = null;
        // Destroyed objects are dropped on the way: with A parked, then B, and B destroyed since,
        // Get discards B, returns A and leaves Count at 0.
        while (_objects.Count > 0 && obj is null)
        {
            var parked = _objects.Pop();
            obj = parked.IsDestroyed ? null : parked;
        }

        obj ??= _template();
        if (_parent is not null && obj.Parent != _parent)
        {
            obj.SetParent(_parent);
        }

        obj.SetActive(true);
        return obj;
    }

    public void Put(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SetActive(false);
        _objects.Push(obj);
    }

    public void Clear()
    {
        while (_objects.Count > 0)
        {
            _objects.Pop().Destroy();
        }
    }
}
