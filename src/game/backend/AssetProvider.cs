using Vostrel.Engine.Settings;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Backend;

/// <summary>Looks up the built-in templates, in the player's style when one is set.</summary>
public sealed class AssetProvider(ITemplateCatalog catalog, SettingsStore? settings) : Module
{
    private readonly ITemplateCatalog _catalog = catalog;
    private readonly SettingsStore? _settings = settings;

    public const string StyleKey = "currentStyle";
    public const string MenuScene = "MenuScene";

    private static string? _currentStyle;

    public static AssetProvider? instance { get; private set; }

    /// <summary>
    /// The optional style. Setting it stores it under "currentStyle" and reloads the menu scene in
    /// that style ("{style}_MenuScene").
    /// </summary>
    public static string? CurrentStyle
    {
        get => _currentStyle;
        set => SetStyle(value, null);
    }

    public override void Init()
    {
        instance = this;
        Initialized = true;
    }

    /// <summary>The template "{style}/{name}" when a style is set and has one, else "{name}", else null.</summary>
    public object? GetTemplate(string templateName, Action? callback = null)
    {
        if (!string.IsNullOrEmpty(_currentStyle) && _catalog.Find($"{_currentStyle}/{templateName}") is { } styled)
        {
            return styled;
        }
        return _catalog.Find(templateName);
    }

    /// <summary>Sets the style and reloads the menu scene; <paramref name="done"/> runs once it is active.</summary>
    public static void SetStyle(string? style, Action? done)
    {
        _currentStyle = string.IsNullOrEmpty(style) ? null : style;
        if (instance is not { } provider)
        {
            return;
        }
        if (_currentStyle is null)
        {
            provider._settings?.DeleteKey(StyleKey);
            if (!provider._catalog.IsSceneLoaded(MenuScene))
            {
                provider._catalog.LoadScene(MenuScene, done);
            }
            return;
        }
        provider._settings?.SetString(StyleKey, _currentStyle);
        provider._catalog.LoadScene($"{_currentStyle}_{MenuScene}", done);
    }
}
