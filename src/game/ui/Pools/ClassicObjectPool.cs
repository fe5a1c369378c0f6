using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>
/// The scene's keyed pool of screen objects. The key is the template's name ("Lobby/Album",
/// "Effects/Stitch"), which also creates a new object when none is parked. Parked objects wait under
/// a hidden holder: they vanish from the screen without being deactivated and keep their state.
/// A scene object uses the nearest pool of its scene tree (see <see cref="Of"/>).
/// </summary>
public sealed class ClassicObjectPool : Component
{
    private readonly Dictionary<string, List<SceneObject>> _objects = new(StringComparer.Ordinal);
    private readonly List<(string Key, SceneObject Obj)> _delayed = [];
    private SceneObject? _hidenGO;
    private bool _quiting;

    /// <summary>
    /// The pool serving <paramref name="node"/>: on the node or an ancestor, or on a direct child of
    /// one of them (a scene keeps its pool beside its screens); the nearest wins. None without one.
    /// </summary>
    public static ClassicObjectPool? Of(SceneObject? node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<ClassicObjectPool>() is { IsDestroyed: false } own)
            {
                return own;
            }
            foreach (var child in n.Children)
            {
                if (child.GetComponent<ClassicObjectPool>() is { IsDestroyed: false } beside)
                {
                    return beside;
                }
            }
        }
        return null;
    }

    /// <summary>The holder of parked objects; a hidden child of the pool's object when the scene sets none.</summary>
    public SceneObject? HidenGO
    {
        get => _hidenGO;
        set => _hidenGO = value;
    }

    /// <summary>Set while the application shuts down, so objects destroyed by the shutdown are not parked.</summary>
    public bool quiting => _quiting;

    /// <summary>How many objects are parked under a key (0 for a key never seen).</summary>
    public int ParkedCount(string key) => _objects.TryGetValue(key, out var list) ? list.Count : 0;

    /// <summary>Whether the key has a list, empty or not.</summary>
    public bool HasKey(string key) => _objects.ContainsKey(key);

    /// <summary>An object of the key from the pool serving <paramref name="parent"/> (see <see cref="Take"/>).</summary>
    public static SceneObject? GetObject(string key, SceneObject? parent)
    {
        if (Of(parent) is { } pool)
        {
            return pool.Take(key, parent);
        }
        EngineLog.Warning($"no object pool for {key}");
        return null;
    }

    /// <summary>Parks an object in the pool serving it (see <see cref="Return"/>).</summary>
    public static void PutObject(string key, SceneObject? obj, bool delayed = false) => Of(obj)?.Return(key, obj, delayed);

    /// <summary>The oldest parked object of the key, or a new one from the template of that name; none when there is neither.</summary>
    public SceneObject? Take(string key, SceneObject? parent)
    {
        if (string.IsNullOrEmpty(key))
        {
            EngineLog.Warning($"object pool {SceneObject.Name}: no key");
            return null;
        }

        if (!_objects.TryGetValue(key, out var parked))
        {
            parked = [];
            _objects[key] = parked;
        }

        SceneObject? taken = null;
        while (parked.Count > 0 && taken is null)
        {
            var first = parked[0];
            parked.RemoveAt(0);

            // Something else may have destroyed a parked object; it is simply forgotten.
            if (!first.IsDestroyed)
            {
                taken = first;
            }
        }

        if (taken is null && !Templates.TryCreate(key, Holder, out taken))
        {
            EngineLog.Warning($"no object: {key}");
            return null;
        }

        if (parent is not null)
        {
            taken.SetParent(parent);
        }

        return taken;
    }

    /// <summary>
    /// Parks an object under its key. Delayed: at the end of this frame while the pool is active,
    /// destroyed at once while it is not. An empty key destroys the object.
    /// </summary>
    public void Return(string key, SceneObject? obj, bool delayed = false)
    {
        if (_quiting || obj is null)
        {
            return;
        }

        if (!delayed)
        {
            Park(key, obj);
            return;
        }

        if (IsActiveAndEnabled)
        {
            _delayed.Add((key, obj));
        }
        else
        {
            obj.Destroy();
        }
    }

    protected override void Awake()
    {
        if (SceneObject.Stage is { } stage)
        {
            stage.CloseRequested += OnQuit;
        }
    }

    protected override void LateUpdate()
    {
        if (_delayed.Count == 0)
        {
            return;
        }

        var due = _delayed.ToArray();
        _delayed.Clear();
        foreach (var (key, obj) in due)
        {
            Park(key, obj);
        }
    }

    protected override void OnDestroy()
    {
        if (SceneObject.Stage is { } stage)
        {
            stage.CloseRequested -= OnQuit;
        }
    }

    /// <summary>Marks the shutdown; called when the window is closing.</summary>
    public void OnQuit() => _quiting = true;

    private SceneObject Holder
    {
        get
        {
            if (_hidenGO is null || _hidenGO.IsDestroyed)
            {
                _hidenGO = SceneObject.AddChild("Pooled");
                _hidenGO.SetActive(false);
            }

            return _hidenGO;
        }
    }

    private void Park(string key, SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (string.IsNullOrEmpty(key))
        {
            EngineLog.Warning("empty key");
            obj.Destroy();
            return;
        }

        if (!_objects.TryGetValue(key, out var list))
        {
            list = [];
            _objects[key] = list;
        }

        if (!list.Contains(obj))
        {
            list.Add(obj);
        }

        obj.SetParent(Holder);
    }
}
