namespace Vostrel.Stitch.Backend;

/// <summary>The built-in templates and the scenes, as the asset provider reaches them.</summary>
public interface ITemplateCatalog
{
    /// <summary>The built-in template of that path, or null.</summary>
    object? Find(string path);

    /// <summary>Loads a scene by name; <paramref name="done"/> runs once it is active.</summary>
    void LoadScene(string sceneName, Action? done);

    /// <summary>True when that scene is the one loaded.</summary>
    bool IsSceneLoaded(string sceneName);
}
