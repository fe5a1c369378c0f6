using Vostrel.Engine.Scene;
using Vostrel.Stitch.Backend;

namespace Vostrel.Stitch.Shell;

/// <summary>
/// The game's scenes by index: loading one destroys the scene shown and builds the new one under
/// the scenes' container, which sits below the objects that live for the whole run (the root, the
/// windows, the loading display). Index 0 is the root's own scene and builds nothing.
/// </summary>
public sealed class SceneLoader(SceneObject container) : ITemplateCatalog
{
    private readonly SceneObject _container = container;
    private readonly Dictionary<int, (string Name, Action<SceneObject> Build)> _scenes = [];

    public SceneObject? Current { get; private set; }

    public int CurrentIndex { get; private set; }

    /// <summary>Raised with the index after a scene has been built.</summary>
    public event Action<int>? Loaded;

    /// <summary>Raised with the index of the scene shown just before it is destroyed for another.</summary>
    public event Action<int>? Unloading;

    public void Register(int index, string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _scenes[index] = (name, build);
    }

    /// <exception cref="KeyNotFoundException">No scene has that index.</exception>
    public void Load(int index)
    {
        if (!_scenes.TryGetValue(index, out var scene))
        {
            throw new KeyNotFoundException($"No scene with index {index}.");
        }
        if (Current is { } shown)
        {
            Unloading?.Invoke(CurrentIndex);
            shown.Destroy();
        }
        var root = _container.AddChild(scene.Name);
        root.Rect.Stretch();
        Current = root;
        CurrentIndex = index;
        scene.Build(root);
        Loaded?.Invoke(index);
    }

    public object? Find(string path) => Templates.Exists(path) ? path : null;

    public void LoadScene(string sceneName, Action? done)
    {
        foreach (var (index, scene) in _scenes)
        {
            if (scene.Name == sceneName)
            {
                Load(index);
                done?.Invoke();
                return;
            }
        }
    }

    public bool IsSceneLoaded(string sceneName) => Current is { IsDestroyed: false } current && current.Name == sceneName;
}
