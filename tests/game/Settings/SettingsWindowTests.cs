/*
 * Builds the settings window on a headless stage and presses its rows by scene path, comparing
 * what is shown with the state behind it. Open connects the window to a Modes object, a
 * one-element array for easy mode, a list that catches opened addresses and a real AudioManager
 * over a store in a temporary folder. Sound and music live in static members of AudioManager, so
 * the constructor and Dispose both reset them. xUnit makes a new instance for each test case, so
 * the host, folder and list start fresh.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Audio;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Settings;

/// <summary>The window drives the audio manager's static switches; its tests run alone.</summary>
[Collection(StaticSwitchesCollection.Name)]
public sealed class SettingsWindowTests : IDisposable
{
    private readonly TempFolder _data = new("vostrel-settings-");
    private readonly HeadlessHost _host = new(1080, 1920, referenceSize: new Vector2(1080, 1920));
    /// <summary>
    /// Addresses in the order they were opened. The opener's override adds to this list, so tests
    /// can index it by click order.
    /// </summary>
    private readonly List<Uri> _opened = [];

    public SettingsWindowTests()
    {
        // Statics outlive the test instance, so without this a case could start with switches left
        // off by an earlier one.
        AudioManager.ResetStatics();
    }

    public void Dispose()
    {
        AudioManager.ResetStatics();
        _data.Dispose();
    }

    private sealed class Modes : IBoardModes
    {
        public bool OneHand { get; set; }

        public bool Restricted { get; set; }
    }

    /// <summary>
    /// Returns the same Modes object and array that the window's callbacks use, so a test sees a
    /// press directly. Easy mode sits in an array because a returned bool would be a copy that
    /// later presses could not change. Without assets both style callbacks are null.
    /// </summary>
    private (Modes Modes, bool[] Easy) Open(GeneralConfig? config = null, Stitch.Backend.AssetProvider? assets = null, bool optionsOn = false)
    {
        var manager = new AudioManager(_host.Stage.Audio, new SettingsStore(_data.Path), Path.Combine(AppContext.BaseDirectory, "assets"));
        manager.Init();
        var modes = new Modes { OneHand = optionsOn, Restricted = optionsOn };
        var easy = new[] { optionsOn };
        var window = SettingsLayout.BuildWindow(new SettingsServices
        {
            Modes = modes,
            EasyMode = () => easy[0],
            SetEasyMode = on => easy[0] = on,
            Config = () => config,
            Mail = new SupportMail(null, null, new SystemOpener { Override = _opened.Add }),
            CurrentStyle = assets is null ? null : () => assets.Style,
            SetStyle = assets is null ? null : assets.ApplyStyle,
        });
        window.SetParent(_host.Root);
        _host.Step(2);
        return (modes, easy);
    }

    [Fact]
    public void Sound_and_music_switched_off_in_the_window_stay_off_after_a_restart()
    {
        Open();
        Assert.Equal("Sound: on", _host.VisibleTexts().First(t => t.StartsWith("Sound", StringComparison.Ordinal)));

        _host.Click("Settings/Panel/Body/Sound");
        _host.Click("Settings/Panel/Body/Music");
        _host.Step();

        Assert.False(AudioManager.SoundEnabled);
        Assert.False(AudioManager.MusicEnabled);
        Assert.Contains("Sound: off", _host.VisibleTexts());
        Assert.Contains("Music: off", _host.VisibleTexts());
        // Switching music off has to reach the audio output as well as the flag.
        Assert.Empty(_host.Audio.PlayingMusics);

        // Imitates a restart: the in-memory switches are dropped and a second manager reads a
        // store on the same path. An empty store opened at "Sound: on" above, so the off state
        // found here can only have been saved.
        AudioManager.ResetStatics();
        var restarted = new AudioManager(_host.Stage.Audio, new SettingsStore(_data.Path), _data.Path);
        restarted.Init();
        Assert.False(AudioManager.SoundEnabled);
        Assert.False(AudioManager.MusicEnabled);
    }

    [Fact]
    public void The_player_options_toggle_from_the_window()
    {
        var (modes, easy) = Open();

        _host.Click("Settings/Panel/Body/Hold");
        _host.Click("Settings/Panel/Body/Restricted");
        _host.Click("Settings/Panel/Body/Easy");
        _host.Step();

        Assert.True(modes.OneHand);
        Assert.True(modes.Restricted);
        Assert.True(easy[0]);
        Assert.Contains("Restricted True", _host.VisibleTexts());
    }

    // Each row shows the state it opens with, and each press flips the option and what is shown at once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_switch_shows_its_option_and_flips_with_it_at_each_press(bool startsOn)
    {
        var (modes, easy) = Open(optionsOn: startsOn);
        (string Row, Func<bool> Option)[] rows =
        [
            ("Hold", () => modes.OneHand), ("Restricted", () => modes.Restricted), ("Easy", () => easy[0]),
            ("Sound", () => AudioManager.SoundEnabled), ("Music", () => AudioManager.MusicEnabled),
        ];
        foreach (var (row, option) in rows)
        {
            var path = "Settings/Panel/Body/" + row;
            var button = _host.Get(path);
            var knob = _host.Get(path + "/Switch/Knob");
            // The track is measured once because it stays put, while the knob's rectangle is read
            // again before each press.
            var track = _host.Get(path + "/Switch").Rect.WorldRect;
            // The start value comes from the option itself, since startsOn reaches only Hold,
            // Restricted and Easy. Sound and Music start from whatever the audio manager holds
            // after its reset and Init.
            var on = option();
            // The look is checked before each press and the option after it. A row that starts off
            // is seen as off, on, off and ends on.
            for (var press = 0; press < 3; press++)
            {
                var look = button.GetComponent<SwitchLook>()!;
                Assert.Equal(on, look.IsOn);
                Assert.Equal(ThemeStyle.Default[on ? ColorRole.Primary : ColorRole.SurfaceSunken], button.GetComponent<Engine.UI.Image>()!.Color);
                // The knob sits at the end of its track that tells the state.
                var knobAt = knob.Rect.WorldRect.Center.X;
                Assert.True(on ? knobAt > track.Center.X : knobAt < track.Center.X, $"{row}: knob at {knobAt} in {track}");
                // The animator is optional on a row, but where there is one its flag must agree
                // with the option.
                if (button.GetComponent<Engine.Animation.Animator>() is { } animator)
                {
                    Assert.Equal(on, animator.GetBool(ToggleLook.Flag));
                }

                _host.Click(path);
                _host.Step();
                on = !on;
                Assert.Equal(on, option());
            }
        }

        // Three presses are an odd number, so Restricted ends opposite to its start: true, false,
        // true, then false.
        Assert.Contains(startsOn ? "Restricted False" : "Restricted True", _host.VisibleTexts());
    }

    [Fact]
    public void Help_and_fan_page_open_their_addresses_and_support_opens_a_mail_with_escaped_spaces()
    {
        Open(new GeneralConfig { FaqUrl = "https://example.org/faq", FanUrl = "https://example.org/fans", SupportEmail = "help@example.org" });

        _host.Click("Settings/Panel/Body/Help");
        _host.Click("Settings/Panel/Body/FanPage");
        _host.Click("Settings/Panel/Body/Support");

        Assert.Equal("https://example.org/faq", _opened[0].AbsoluteUri);
        Assert.Equal("https://example.org/fans", _opened[1].AbsoluteUri);
        // OriginalString keeps the text just as it was handed to Uri, while AbsoluteUri may
        // normalise it and hide an escaping mistake.
        var mail = _opened[2].OriginalString;
        // %0A is a line feed and %20 a space, so the body opens with three line breaks, a space
        // between each, and then the game title. The subject keeps its trailing space.
        Assert.StartsWith("mailto:help@example.org?subject=Support%20&body=%0A%20%0A%20%0A" + Uri.EscapeDataString(GameStart.Title), mail);
        // Form encoding writes a space as a plus sign, which a mailto address would show
        // literally.
        Assert.DoesNotContain("+", mail);
    }

    [Fact]
    public void The_style_chips_switch_the_style_live_and_mark_the_one_in_use()
    {
        var theme = Stitch.UI.Theme.On(_host.Stage);
        // The provider saves into this same store object, so the chosen style can be read back
        // from it below.
        var store = new SettingsStore(_data.Path);
        var assets = new Stitch.Backend.AssetProvider(new SceneLoader(_host.Root.AddChild("Scenes")), store) { Theme = theme };
        assets.Init();
        Open(assets: assets);
        // These components are fetched once and read again after the press, so the new colours
        // must reach the live objects and not a rebuilt window.
        var panel = _host.Get("Settings/Panel").GetComponent<Engine.UI.Image>()!;
        var dark = _host.Get("Settings/Panel/Body/Styles/StyleDark").GetComponent<Engine.UI.Image>()!;
        Assert.Equal(ThemeStyle.Default[ColorRole.Surface], panel.Color);
        // PrimarySoft marks a chip that is not in use and Primary the chosen one. After the press
        // the two chips swap roles, both in the dark palette.
        Assert.Equal(ThemeStyle.Default[ColorRole.PrimarySoft], dark.Color);

        _host.Click("Settings/Panel/Body/Styles/StyleDark");
        _host.Step();

        Assert.Equal(ThemeStyle.DarkName, store.GetString(Stitch.Backend.AssetProvider.StyleKey));
        Assert.Equal(ThemeStyle.Dark[ColorRole.Surface], panel.Color);
        Assert.Equal(ThemeStyle.Dark[ColorRole.Primary], dark.Color);
        Assert.Equal(ThemeStyle.Dark[ColorRole.PrimarySoft], _host.Get("Settings/Panel/Body/Styles/StyleDefault").GetComponent<Engine.UI.Image>()!.Color);
    }

    [Fact]
    public void Without_a_way_to_set_styles_the_window_offers_none()
    {
        Open();
        Assert.Null(_host.Find("Settings/Panel/Body/Styles"));
    }
}
