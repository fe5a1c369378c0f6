/*
 * Checks that AssetProvider applies, stores and forgets a style, and that what is already on
 * screen takes the new colours in place. StyleTests registers a small menu scene with a counting
 * builder, and Start wires theme, provider and scene together over a given settings store. Most
 * checks compare element colours with the palette of the expected style. OpenPatternStyleTests
 * does the same for a live stitching screen.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Settings;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Theme;

public sealed class StyleTests : IDisposable
{
    private readonly TempFolder _data = new("vostrel-style-");
    private readonly HeadlessHost _host = new();
    private readonly SceneLoader _scenes;
    /// <summary>
    /// Goes up each time the menu scene's builder runs, which tells a repaint (still 1) from a
    /// rebuild (2).
    /// </summary>
    private int _builds;

    public StyleTests()
    {
        var container = _host.Root.AddChild("Scenes");
        container.Rect.Stretch();
        _scenes = new SceneLoader(container);
        _scenes.Register(1, AssetProvider.MenuScene, scene =>
        {
            _builds++;
            Widgets.Panel(scene, "Backdrop", ColorRole.Background);
            Widgets.Label(scene, "Title", "Lobby", TypeSize.Title);
        });
    }

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The theme is handed over before Init, and the scene is loaded and stepped last, so callers
    /// find Title built and painted. The store is a parameter so that a test can start again on
    /// what an earlier store saved.
    /// </summary>
    private (AssetProvider Assets, Stitch.UI.Theme Theme) Start(SettingsStore settings)
    {
        var theme = Stitch.UI.Theme.On(_host.Stage);
        var assets = new AssetProvider(_scenes, settings) { Theme = theme };
        assets.Init();
        _scenes.Load(1);
        _host.Step();
        return (assets, theme);
    }

    /// <summary>
    /// Looked up by path on each use, so comparing it with an earlier result shows whether the
    /// label is still the same object.
    /// </summary>
    private Text Title => _host.Get("Scenes/MenuScene/Title").GetComponent<Text>()!;

    [Fact]
    public void Setting_a_style_completes_and_repaints_the_open_scene_without_building_it_again()
    {
        var settings = new SettingsStore(_data.Path);
        var (assets, theme) = Start(settings);
        var title = Title;
        var calls = 0;

        assets.ApplyStyle(ThemeStyle.DarkName, () => calls++);
        _host.Step();

        Assert.Equal(1, calls);
        Assert.Equal(1, _builds);
        Assert.Same(title, Title);
        Assert.Equal(ThemeStyle.Dark[ColorRole.Text], title.Color);
        Assert.Equal(ThemeStyle.Dark[ColorRole.Background], _host.Get("Scenes/MenuScene/Backdrop").GetComponent<Image>()!.Color);
        Assert.Equal(ThemeStyle.DarkName, settings.GetString(AssetProvider.StyleKey));
        Assert.Same(ThemeStyle.Dark, theme.Style);
    }

    [Fact]
    public void The_style_is_kept_across_a_restart_and_the_default_forgets_it()
    {
        var first = new SettingsStore(_data.Path);
        Start(first).Assets.ApplyStyle(ThemeStyle.DarkName, null);
        first.Save();

        // The new store reads the folder afresh, so the style name reported by the new provider
        // comes from the saved file.
        var again = new SettingsStore(_data.Path);
        var (assets, theme) = Start(again);
        Assert.Same(ThemeStyle.Dark, theme.Style);
        Assert.Equal(ThemeStyle.DarkName, assets.Style);
        Assert.Equal(ThemeStyle.Dark[ColorRole.Text], Title.Color);

        var done = false;
        // No step follows, so both the callback and the repaint must have happened by the time the
        // call returns.
        assets.ApplyStyle(ThemeStyle.DefaultName, () => done = true);
        Assert.True(done);
        // The default is stored as the absence of a choice: Style is null and the key is removed,
        // not set to the default's name.
        Assert.Null(assets.Style);
        Assert.False(again.HasKey(AssetProvider.StyleKey));
        Assert.Equal(ThemeStyle.Default[ColorRole.Text], Title.Color);
    }

    /// <summary>
    /// The style's name is tried as a prefix first, then the bare name, and null means neither is
    /// registered. With the dark style, Card gives dark/StyleTest/Card, while Plain has no dark
    /// version and keeps its own name.
    /// </summary>
    [Theory]
    [InlineData(null, "StyleTest/Card", "StyleTest/Card")]
    [InlineData(ThemeStyle.DarkName, "StyleTest/Card", "dark/StyleTest/Card")]
    [InlineData(ThemeStyle.DarkName, "StyleTest/Plain", "StyleTest/Plain")]
    [InlineData(ThemeStyle.DarkName, "StyleTest/Missing", null)]
    public void A_template_is_taken_in_the_style_when_the_style_has_one(string? style, string name, string? expected)
    {
        // Names of their own in the process-wide registry, so no other test's templates answer.
        var registered = new[] { "StyleTest/Card", "dark/StyleTest/Card", "StyleTest/Plain" };
        foreach (var template in registered)
        {
            // The registry outlives a single case, so the four cases meet the same names again;
            // each is registered only where it is not there yet.
            if (!Engine.Scene.Templates.Exists(template))
            {
                Engine.Scene.Templates.Register(template, () => new Engine.Scene.SceneObject(template));
            }
        }
        var assets = new AssetProvider(_scenes, new SettingsStore(_data.Path));
        assets.ApplyStyle(style, null);

        Assert.Equal(expected, assets.GetTemplate(name));
    }

    [Fact]
    public void Without_a_style_and_without_the_menu_scene_the_scene_is_loaded_before_done()
    {
        // Start is not used here because it would load the menu scene, and this test needs it
        // absent.
        var theme = Stitch.UI.Theme.On(_host.Stage);
        var assets = new AssetProvider(_scenes, new SettingsStore(_data.Path)) { Theme = theme };
        assets.Init();
        var loadedFirst = false;

        // The scene is checked inside the callback, since a check after the call could not tell
        // whether loading came before or after done.
        assets.ApplyStyle(null, () => loadedFirst = _scenes.IsSceneLoaded(AssetProvider.MenuScene));

        Assert.True(loadedFirst);
    }
}

public sealed class OpenPatternStyleTests
{
    [Fact]
    public void An_open_stitching_screen_takes_a_new_style_at_once()
    {
        var screen = new Screen.ScreenFixture(Screen.ScreenFixture.Halves(8, 8));
        var theme = Stitch.UI.Theme.On(screen.Host.Stage);
        screen.Host.Step(3);
        // Both elements are fetched before the switch, so their later colours prove that the
        // existing objects were repainted and not replaced.
        var bar = screen.Host.Get("GamePlay/TopBar").GetComponent<Image>()!;
        var progress = screen.View.ProgressText!;
        Assert.Equal(ThemeStyle.Default[ColorRole.Surface], bar.Color);

        theme.Use(ThemeStyle.Dark);
        screen.Host.Step();

        Assert.Equal(ThemeStyle.Dark[ColorRole.Surface], bar.Color);
        Assert.Equal(ThemeStyle.Dark[ColorRole.Text], progress.Color);
        Assert.Equal(ThemeStyle.Dark[ColorRole.Background], screen.Host.Get("GamePlay").GetComponent<Image>()!.Color);
        Assert.True(screen.Screen.Root.ActiveInHierarchy);
    }
}
