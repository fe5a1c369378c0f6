using Vostrel.Engine.Settings;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Backend;

/// <summary>Looks up the built-in templates, in the player's style when one is set.</summary>
public sealed class AssetProvider(ITemplateCatalog catalog, SettingsStore? settings) : Module
{
    private readonly ITemplateCatalog _catalog = catalog;
    private readonly SettingsStore? _settings = settings;

    public const string StyleKey = "currentStyle";
    public const string MenuScene = "MenuScene";

    private string? _currentStyle;

    /// <summary>The current run's provider.</summary>
    public static AssetProvider? instance => RunRoot.Find<AssetProvider>();

    /// <summary>The current run's style (see <see cref="Style"/>).</summary>
    public static string? CurrentStyle
    {
        get => instance?.Style;
        set => instance?.Style = value;
    }

    /// <summary>
    /// The optional style. Setting it stores it under "currentStyle" and reloads the menu scene in
    /// that style ("{style}_MenuScene").
    /// </summary>
    public string? Style
    {
        get => _currentStyle;
        set => ApplyStyle(value, null);
    }

    /// <summary>Sets the current run's style (see <see cref="ApplyStyle"/>).</summary>
    public static void SetStyle(string? style, Action? done) => instance?.ApplyStyle(style, done);

    /// <summary>The template "{style}/{name}" when a style is set and has one, else "{name}", else null.</summary>
    // The callback is part of the lookup's signature but never called: built-in templates are there at once.
#pragma warning disable IDE0060
    public object? GetTemplate(string templateName, Action? callback = null)
#pragma warning restore IDE0060
    {
        if (!string.IsNullOrEmpty(_currentStyle) && _catalog.Find($"{_currentStyle}/{templateName}") is { } styled)
        {
            return styled;
        }
        return _catalog.Find(templateName);
    }

    /// <summary>Sets the style and reloads the menu scene; <paramref name="done"/> runs once it is active.</summary>
    public void ApplyStyle(string? style, Action? done)
    {
        _currentStyle = string.IsNullOrEmpty(style) ? null : style;
        if (_currentStyle is null)
        {
            _settings?.DeleteKey(StyleKey);
            if (!_catalog.IsSceneLoaded(MenuScene))
            {
                _catalog.LoadScene(MenuScene, done);
            }
            return;
        }
        _settings?.SetString(StyleKey, _currentStyle);
        _catalog.LoadScene($"{_currentStyle}_{MenuScene}", done);
    }
}
