using Vostrel.Engine.Settings;
using Vostrel.Stitch.Modules;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Backend;

/// <summary>Looks up the built-in templates, in the player's style when one is set.</summary>
public sealed class AssetProvider(ITemplateCatalog catalog, SettingsStore? settings) : Module
{
    private readonly ITemplateCatalog _catalog = catalog;
    private readonly SettingsStore? _settings = settings;

    public const string StyleKey = "currentStyle";
    public const string MenuScene = "MenuScene";

    private string? _currentStyle;

    /// <summary>The run's look, which takes the style at start and whenever it is set; none leaves the look alone.</summary>
    public Theme? Theme { get; set; }

    /// <summary>The current run's provider.</summary>
    public static AssetProvider? instance => RunRoot.Find<AssetProvider>();

    /// <summary>The current run's style (see <see cref="Style"/>).</summary>
    public static string? CurrentStyle
    {
        get => instance?.Style;
        set => instance?.Style = value;
    }

    /// <summary>
    /// The optional style. Setting it stores it under "currentStyle" and shows the open scene in
    /// that style (see <see cref="ApplyStyle"/>).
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

    /// <summary>Takes the style kept from the last run, so the first screen is already in it.</summary>
    public override void Init()
    {
        _currentStyle = StyleName(_settings?.HasKey(StyleKey) == true ? _settings.GetString(StyleKey) : null);
        Theme?.Use(ThemeStyle.Find(_currentStyle));
        base.Init();
    }

    /// <summary>
    /// Sets the style (none, or the default's name, for the default), keeps it under "currentStyle"
    /// and shows it; <paramref name="done"/> runs once the style is on view. The open scene takes
    /// it in place: its elements follow the theme's colour roles, so nothing is built again and the
    /// player keeps their place (an open pattern, a scrolled page, the settings window itself).
    /// Without a style and without the menu scene loaded, the menu scene is loaded first.
    /// </summary>
    public void ApplyStyle(string? style, Action? done)
    {
        _currentStyle = StyleName(style);
        if (_currentStyle is null)
        {
            _settings?.DeleteKey(StyleKey);
        }
        else
        {
            _settings?.SetString(StyleKey, _currentStyle);
        }
        Theme?.Use(ThemeStyle.Find(_currentStyle));
        if (_currentStyle is null && !_catalog.IsSceneLoaded(MenuScene))
        {
            _catalog.LoadScene(MenuScene, done);
            return;
        }
        done?.Invoke();
    }

    /// <summary>The style's name as kept: none for the default (or an empty name).</summary>
    private static string? StyleName(string? style) =>
        string.IsNullOrEmpty(style) || style == ThemeStyle.DefaultName ? null : style;
}
