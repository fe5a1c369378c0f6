/*
 * Tests how MenuView switches between the lobby, the game screen and the completion window as the
 * library controller opens and leaves patterns. The constructor writes a catalogue with one free
 * album of patterns 1 and 2, and Start then puts a lobby and the view under the controller and
 * lets login happen. From there the tests act through Menu.OpenGame and Menu.OpenLobby or draw on
 * the board, and check what is visible, what was reused and what reached the disk.
 */
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Scene;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Tests.Library;

namespace Vostrel.Stitch.Tests.Shell;

/// <summary>The library's screen frame over a real library controller and a real game screen on a headless stage.</summary>
public sealed class MenuViewTests : IDisposable
{
    /// <summary>
    /// Static and lazy, so the art is loaded on first use and shared, although the test class is
    /// created anew for each test.
    /// </summary>
    private static readonly Lazy<ScreenArt> Art = new(() => ScreenArt.Load());

    private readonly LibraryFixture _lib;
    private bool _modulesReady;
    private int _builds;

    public MenuViewTests()
    {
        // The lambda reads the field each time it is asked, so the fixture sees the modules become
        // ready when Start sets it later.
        _lib = new LibraryFixture(Path.Combine(Path.GetTempPath(), "menuview-" + Guid.NewGuid().ToString("N")), modulesInitted: () => _modulesReady);
        _lib.WriteCatalogue(new CategoryAlbumStructure
        {
            categories = [new Category { Name = "NEW", Id = 1, Albums = [10] }],
            albums = [new Album { Id = 10, Name = "Free", PatternsId = [1, 2] }],
        });
        foreach (var id in new[] { 1, 2 })
        {
            _lib.WriteMeta(new PatternMeta(id, "cat", 4, 3, 2));
            _lib.WriteData(id);
        }
    }

    public void Dispose() => _lib.Dispose();

    private MenuController Menu => _lib.Controller;

    /// <summary>The controller started (login held back), a lobby stand-in and the view under the controller.</summary>
    private (MenuView View, SceneObject Lobby) Start(Func<SceneObject, StitchScreen?>? gamePlay = null, Action<MenuView>? configure = null)
    {
        _lib.Start();
        var holder = Menu.SceneObject;
        var lobby = holder.AddChild("Lobby");
        var view = new MenuView
        {
            lobby = lobby,
            generalGameConfig = new GeneralGameConfig("GeneralConfig", ScriptableSaveOption.None, new ConfigSources(), new GeneralConfig { BombSize = 5 }),
            GamePlay = gamePlay ?? BuildGamePlay,
            CompletionWindow = parent => StitchScreen.BuildCompletionWindow(parent, new Stitch.Account.OfflineAccount(), null, Art.Value),
        };
        // Must run before AddComponent, because the view starts working as soon as it is added and
        // would miss hooks set afterwards.
        configure?.Invoke(view);
        holder.AddChild("Menu").AddComponent(view);
        // Login waits for the modules. Setting this after the view is in place, then running a
        // frame, makes login happen with the view already listening.
        _modulesReady = true;
        _lib.Frame();
        return (view, lobby);
    }

    private StitchScreen BuildGamePlay(SceneObject parent)
    {
        // Lets a test prove that a second game reuses the first screen.
        _builds++;
        var controller = new StitchController(_lib.Host.Stage.Tasks, NullAppLog.Instance) { MenuController = Menu };
        // No completion window here, since the view gets its own from the CompletionWindow
        // function set in Start.
        return StitchScreen.Build(parent, controller, Art.Value, new BoardModes(), new Stitch.Account.OfflineAccount(), completionWindow: false);
    }

    /// <summary>
    /// Null counts as not shown, so a screen that was not built passes the same check as a hidden
    /// one.
    /// </summary>
    private static bool Shown(SceneObject? o) => o?.ActiveInHierarchy == true;

    [Fact]
    public void The_lobby_the_game_and_the_completion_window_take_turns_and_the_game_screen_is_built_once()
    {
        var (view, lobby) = Start();
        Assert.True(Shown(lobby));
        // The game screen is built when a pattern is first opened, not at start.
        Assert.Null(view.gameController);
        Assert.Null(view.congrats);

        Menu.OpenGame(1);
        var game = view.gameController!;
        Assert.NotNull(game);
        Assert.True(Shown(view.Screen!.Root));
        Assert.False(Shown(lobby));
        Assert.Same(Menu.CurrentMeta, game.CurrentMeta);
        // The 5 is the BombSize from the configuration in Start, handed on by the view.
        Assert.Equal(5, game.BombBosterSize);
        Assert.Same(view.Screen.Root, view.SceneObject.Children[^1]);

        // Stitches drawn on the board reach the library's progress, and the last one completes it.
        Assert.True(Wait.TryUntil(() => game.taskCompleted, () => _lib.Host.Step()));
        var data = Menu.CurrentPatternData!;
        for (var cell = 0; cell < data.Pixels.Length; cell++)
        {
            game.SetCurrentColor(data.Pixels[cell]);
            // Turns a cell index into the centre of its square. With a width of 4, cell 5 is
            // column 5 % 4 = 1 and row 5 / 4 = 1, so the point is (1.5, 1.5).
            game.DrawPixel(new System.Numerics.Vector2(cell % data.Width + 0.5f, cell / data.Width + 0.5f));
        }
        // No frame runs between the last stitch and these checks, so completion and the change of
        // screens happen within DrawPixel.
        Assert.Contains("completed 1", _lib.Events);
        Assert.Equal(PatternStates.Completed, Menu.GetPatternMeta(1)!.PatternState);
        var window = view.congrats!;
        Assert.True(Shown(window.SceneObject));
        Assert.False(Shown(lobby));
        Assert.False(Shown(view.Screen.Root));

        window.Close();
        Assert.True(Shown(lobby));
        Assert.False(Shown(view.Screen.Root));
        Assert.True(window.IsDestroyed);
        Assert.Null(view.congrats);

        Menu.OpenGame(2);
        // Pattern 2 is loaded into the existing controller; the build count stays at 1.
        Assert.Same(game, view.gameController);
        Assert.Equal(1, _builds);
        Assert.True(Shown(view.Screen.Root));
        Assert.Null(view.congrats);
        Assert.Equal(2, game.CurrentMeta!.PatternId);

        // Leaving a game half done returns to the lobby and keeps its stitches.
        Assert.True(Wait.TryUntil(() => game.taskCompleted, () => _lib.Host.Step()));
        game.SetCurrentColor(data.Pixels[0]);
        game.DrawPixel(new System.Numerics.Vector2(0.5f, 0.5f));
        // Leaving the game is what writes the single stitch drawn above to the disk.
        Menu.OpenLobby();
        Assert.True(Shown(lobby));
        Assert.True(_lib.Stored(2, WorkFileNames.Progress));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_completed_pattern_opened_from_the_lobby_shows_its_completion_window_before_or_after_a_game(bool gameFirst)
    {
        var meta = new PatternMeta(1, "cat", 4, 3, 2) { patternState = PatternStates.Completed };
        // Replaces the metadata from the constructor, and has to come before Start so that the
        // controller begins with the pattern completed.
        _lib.WriteMeta(meta);
        var (view, lobby) = Start();
        // Covers both states of the view: with a game first, the screen exists and is hidden;
        // without one, view.Screen is still null.
        if (gameFirst)
        {
            Menu.OpenGame(2);
            Menu.OpenLobby();
        }

        Menu.OpenGame(1);
        _lib.Host.Step(3);

        var window = view.congrats!;
        Assert.True(Shown(window.SceneObject));
        Assert.Same(window.SceneObject, view.SceneObject.Children[^1]);
        Assert.False(Shown(lobby));
        Assert.False(Shown(view.Screen?.Root));
        // Showing a completed pattern does not count as being in a game.
        Assert.False(Menu.IsGame);

        window.Close();
        _lib.Host.Step();
        Assert.True(Shown(lobby));
        Assert.Null(view.congrats);

        // A new window each time; the old one's replay picture went with it.
        var textures = _lib.Host.Renderer.LiveTextures;
        Menu.OpenGame(1);
        _lib.Host.Step(3);
        Assert.NotSame(window, view.congrats);
        view.congrats!.Close();
        _lib.Host.Step();
        // A replay picture left behind by the second window would make this count higher than
        // before it opened.
        Assert.Equal(textures, _lib.Host.Renderer.LiveTextures);
    }

    [Fact]
    public void Every_switch_between_the_lobby_and_the_game_plays_the_transition()
    {
        var transitions = 0;
        var (view, _) = Start(configure: v => v.Transition = () => transitions++);
        // Showing the lobby at start is not a switch and plays nothing.
        Assert.Equal(0, transitions);

        Menu.OpenGame(1);
        Assert.Equal(1, transitions);
        Menu.OpenLobby();
        Assert.Equal(2, transitions);
        Menu.OpenGame(2);
        Assert.Equal(3, transitions);
        Assert.NotNull(view.Screen);
    }

    [Fact]
    public void Leaving_a_game_stops_its_play_time_and_the_next_game_counts_its_own()
    {
        var (view, _) = Start();
        Menu.OpenGame(1);
        var meta = Menu.CurrentMeta!;
        _lib.Host.Step(30);
        Assert.True(meta.timeSpendInPattern > 0.5f);

        Menu.OpenLobby();
        // The time reached on leaving must stay the same in memory while the lobby runs, in the
        // stored file, and while another pattern is played.
        var left = meta.timeSpendInPattern;
        _lib.Host.Step(60);

        Assert.Equal(left, meta.timeSpendInPattern);
        Assert.Equal(left, _lib.Files.LoadFile<PatternMeta>(WorkFileNames.PatternFolder(1), WorkFileNames.Meta)!.timeSpendInPattern);
        Menu.OpenGame(2);
        _lib.Host.Step(30);
        Assert.Equal(left, meta.timeSpendInPattern);
        Assert.True(view.gameController!.CurrentMeta!.timeSpendInPattern > 0.5f);
    }

    [Fact]
    public void A_bomb_or_a_cleaner_batch_is_saved_at_once()
    {
        var (view, _) = Start();
        Menu.OpenGame(1);
        var game = view.gameController!;
        Assert.True(Wait.TryUntil(() => game.taskCompleted, () => _lib.Host.Step()));
        var data = Menu.CurrentPatternData!;
        // Reads the file again on each call and gives null as long as no progress has been
        // written.
        var progress = () => _lib.Files.LoadFile<ProgressData>(WorkFileNames.PatternFolder(1), WorkFileNames.Progress);

        // A wrong stitch is only recorded; the cleaner that takes it away is written at once.
        game.SetCurrentColor(1 - data.Pixels[0]);
        // The pattern uses colours 0 and 1, so 1 minus the right colour is the wrong one.
        game.DrawPixel(new System.Numerics.Vector2(0.5f, 0.5f));
        Assert.Null(progress());
        game.UnstichSeveral(1);
        // A cell whose stitch was taken away is stored as -1.
        Assert.Equal(-1, progress()!.pixels[0]);

        game.BombBosterSize = 3;
        game.CurrentBooster = Core.Boosters.BoosterType.Bombs;
        // The point (1.5, 1.5) lies in cell 1 * 4 + 1 = 5, the cell checked next.
        game.DrawPixel(new System.Numerics.Vector2(1.5f, 1.5f));
        Assert.Equal(data.Pixels[5], progress()!.pixels[5]);
        Assert.Equal(Menu.CurrentHistory!.counter, _lib.Files.LoadFile<PatternHistory>(WorkFileNames.PatternFolder(1), WorkFileNames.History)!.counter);
    }

    [Fact]
    public void Without_a_game_screen_template_the_lobby_stays()
    {
        // A GamePlay function that gives null must leave the lobby on screen instead of hiding it
        // for a game that cannot be shown.
        var (view, lobby) = Start(gamePlay: _ => null);

        Menu.OpenGame(1);

        Assert.True(Shown(lobby));
        Assert.Null(view.Screen);
        Assert.Null(view.gameController);
    }

    [Fact]
    public void Without_a_library_controller_the_view_logs_and_removes_itself()
    {
        var log = new RecordingLog();
        var lone = _lib.Host.Root.AddChild("Lone");
        // There is no MenuController above this object. The view finds that out while being added,
        // so the checks need no frame in between.
        var view = lone.AddComponent(new MenuView { Log = log });

        Assert.True(view.IsDestroyed);
        Assert.Null(lone.GetComponent<MenuView>());
        Assert.Contains(log.Entries, e => e.Message == "Controller is absent" && e.Type == LogType.Exception);
    }

    [Theory]
    [InlineData("on", "", true)]
    [InlineData("Off", "ON", false)]
    [InlineData(null, "turned on", true)]
    [InlineData(null, "no", false)]
    [InlineData(null, "", null)]
    public void Easy_mode_follows_the_setting_then_a_non_empty_remote_value_at_login(string? setting, string remote, bool? expected)
    {
        // A null setting leaves the key unwritten, which lets the remote value decide. A written
        // one wins: "Off" beats a remote "ON".
        if (setting is not null)
        {
            _lib.Settings.SetString(MenuView.EasyModeKey, setting);
        }
        var (view, _) = Start(configure: v =>
        {
            v.Settings = _lib.Settings;
            var config = new FakeRemoteConfig();
            config.Values[MenuView.EasyModeKey] = remote;
            v.RemoteConfig = () => config;
        });
        Assert.Contains("login", _lib.Events);

        // The game screen is built after login and still starts in the chosen mode.
        Menu.OpenGame(1);

        // A null expectation means neither source made a choice, and the controller then keeps
        // easy mode off.
        Assert.Equal(expected ?? false, view.gameController!.EasyMode);
    }
}
