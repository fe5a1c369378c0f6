/*
 * Runs the stitching sandbox from its command line to its saved files on a headless host. The
 * tests that play make a small picture with Options and pass it to Start, which steps frames until
 * the game is ready. The temporary folder ties the steps of a test together: pictures and work
 * files lie in it, so a second Start with the same options finds what the first one saved. OnExit
 * has to come before such a restart, because it writes the stitches that no periodic save has
 * covered yet.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Sandbox;

namespace Vostrel.Stitch.Tests.Screen;

public sealed class SandboxTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's saves, while the
    /// stores inside one test share this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-sandbox-").FullName;

    /// <summary>
    /// The flush goes through a new store, so it counts on reaching the writes queued by the stores
    /// the test itself used.
    /// </summary>
    public void Dispose()
    {
        // As at the run's end: saves on their way land before the folder goes.
        new WorkFileStore(_folder).Flush();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Each case breaks one thing: no colour count, a size without "x", 1001 columns, 3 rows, 101
    /// colours, a file that is not there. The test creates no x.png, so a bad size or colour count
    /// has to be reported ahead of a missing picture.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--picture", "x.png", "--size", "40x40" }, "usage")]
    [InlineData(new[] { "--picture", "x.png", "--size", "40", "--colors", "8" }, "--size")]
    [InlineData(new[] { "--picture", "x.png", "--size", "1001x40", "--colors", "8" }, "--size")]
    [InlineData(new[] { "--picture", "x.png", "--size", "40x3", "--colors", "8" }, "--size")]
    [InlineData(new[] { "--picture", "x.png", "--size", "40x40", "--colors", "101" }, "--colors")]
    [InlineData(new[] { "--picture", "missing.png", "--size", "40x40", "--colors", "8" }, "no picture")]
    public void Bad_arguments_are_refused_with_the_reason(string[] args, string reason)
    {
        Assert.Null(SandboxOptions.Parse(args, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_readme_example_opens_a_picture_that_comes_with_the_repository()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test output to the folder holding the solution file. Trimming the
        // separator makes each step go up a whole level, as the parent of "a/b/" would otherwise
        // be "a/b"; above the topmost folder the result is null and the search throws.
        while (!File.Exists(Path.Combine(root, "Vostrel.slnx")))
        {
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("no repository above the tests");
        }

        // Single throws unless exactly one README line starts this way, so rewording or doubling
        // the example breaks this test. The range then drops only "./play"; the parser receives
        // "--sandbox stitch" along with the options.
        var example = File.ReadLines(Path.Combine(root, "README.md")).Single(l => l.StartsWith("./play --sandbox stitch ", StringComparison.Ordinal));
        var args = example.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1..];
        var at = Array.IndexOf(args, "--picture") + 1;
        var picture = Path.GetFullPath(Path.Combine(root, args[at]));
        // The separator at the end of the prefix keeps a sibling folder out: "/src/game-old/x.png"
        // starts with "/src/game" but not with "/src/game/".
        Assert.StartsWith(Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, picture, StringComparison.Ordinal);
        // The README's path is relative to the repository, while the tests run from another
        // folder, so the parser gets the absolute path.
        args[at] = picture;

        Assert.NotNull(SandboxOptions.Parse(args, out var error));
        Assert.Null(error);
    }

    [Fact]
    public void Stitches_are_saved_every_twenty_changes_and_resumed_on_the_next_start()
    {
        var options = Options();
        var first = Start(options, out var host);
        var data = first.Session.Data!;
        int color = data.Pixels[0];
        first.Controller.SetCurrentColor(color);
        // A quarter of the picture is 8 cells wide, so the 25 cells are three full rows of 8 and
        // one more. The count check below fails first if the analysis ever gives the corner's
        // colour fewer cells.
        var cells = Enumerable.Range(0, data.Pixels.Length).Where(i => data.Pixels[i] == color).Take(25).ToArray();
        Assert.Equal(25, cells.Length);
        foreach (var cell in cells)
        {
            // A cell's index becomes its column and row, and 0.5 aims at the centre: cell 17 of 16
            // columns is drawn at (1.5, 1.5).
            first.Controller.DrawPixel(new System.Numerics.Vector2((cell % data.Width) + 0.5f, (cell / data.Width) + 0.5f));
            host.Step();
        }

        var store = new WorkFileStore(_folder);
        var saved = store.LoadFile<ProgressData>(first.Session.Folder, WorkFileNames.Progress)!;
        // The twentieth change triggered a save and the next five are only in memory, so the file
        // holds 20 stitches while the session counts 5 unsaved.
        Assert.Equal(20, saved.pixels.Count(p => p == color));
        Assert.Equal(5, first.Session.UnsavedChanges);

        // Leaving saves the rest; the next start resumes without a new analysis.
        first.Screen.View.OnExit();
        var second = Start(options, out _);
        Assert.Equal(25, second.Session.Progress!.pixels.Count(p => p == color));
        Assert.Equal(data.Pixels, second.Session.Data!.Pixels);
        // The counter stands one past the order number of the last stitch: 25 stitches numbered
        // from 0 end at 24.
        Assert.Equal(24, second.Session.History!.counter - 1);
        Assert.Equal(PatternStates.InProgress, second.Session.Meta.PatternState);
    }

    [Fact]
    public void Without_an_account_the_boosters_bar_shows_no_stock_and_a_press_arms_nothing()
    {
        var sandbox = Start(Options(), out var host);
        const string bar = "GamePlay/TopBar/BoosterBar/Boosters";

        // Without a balance to show, each of the three boosters has "+" where its amount would
        // stand.
        Assert.Equal(["+", "+", "+"], host.Get(bar).Children.Select(c => host.TextOf($"{bar}/{c.Name}/Amount")));
        host.Click($"{bar}/Bombs");
        Assert.Equal(Core.Boosters.BoosterType.None, sandbox.Controller.CurrentBooster);
        Assert.Equal(0, sandbox.Session.Meta.boostersUsed.Bombs);
    }

    [Fact]
    public void The_map_button_shows_the_minimap_and_a_second_press_hides_it()
    {
        var sandbox = Start(Options(), out var host);
        const string map = "GamePlay/TopBar/Buttons/Map";

        host.Click(map);
        host.Step();
        Assert.True(sandbox.Screen.View.Minimap!.IsShown);
        host.Click(map);
        host.Step();
        Assert.False(sandbox.Screen.View.Minimap.IsShown);
    }

    [Fact]
    public void Completing_the_pattern_shows_the_window_and_clears_the_progress()
    {
        var first = Start(Options(), out var host);
        var data = first.Session.Data!;
        for (int i = 0; i < data.Pixels.Length; i++)
        {
            // The colour is chosen anew for each cell because it changes within a row: cells 0 to
            // 7 and 8 to 15 lie in different quarters. One wrong stitch would keep the pattern
            // from being complete.
            first.Controller.SetCurrentColor(data.Pixels[i]);
            first.Controller.DrawPixel(new System.Numerics.Vector2((i % data.Width) + 0.5f, (i / data.Width) + 0.5f));
        }

        host.Step();
        Assert.True(first.Screen.Congratulations!.SceneObject.ActiveSelf);
        Assert.True(first.Screen.Zoom.Guard);
        Assert.Equal(PatternStates.Completed, first.Session.Meta.PatternState);
        Assert.False(new WorkFileStore(_folder).Exists(first.Session.Folder, WorkFileNames.Progress));

        // The replay plays the stitching order; offline it promises no reward and shows no coins.
        var replay = first.Screen.Congratulations!.Replay!;
        Assert.True(replay.IsPlaying);
        Assert.False(host.Get("GamePlay/Congrats/Panel/Award").ActiveSelf);
        Assert.False(host.Get("GamePlay/Congrats/Panel/Coins").ActiveSelf);
        host.Click("GamePlay/Congrats/Panel/Origin/Skip");
        host.Step();
        Assert.False(replay.IsPlaying);
        // Skipping must leave the finished picture, not the frame it stopped at: all 256 pixels
        // are opaque or at least not fully transparent.
        Assert.Equal(data.Pixels.Length, replay.Picture!.Picture.Pixels.Count(p => p.a != 0));
        Assert.False(host.Get("GamePlay/Congrats/Panel/Origin/Skip").ActiveSelf);

        // The back key leaves the window as its button does.
        var finished = 0;
        // Subscribed only now, so the count covers just the exit that Escape causes.
        first.Finished += () => finished++;
        host.Input.KeyPress(Engine.Input.Key.Escape);
        host.Step(2);
        Assert.False(first.Screen.Congratulations.SceneObject.ActiveSelf);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_picture_that_does_not_decode_is_reported_in_words()
    {
        var path = Path.Combine(_folder, "broken.png");
        File.WriteAllText(path, "not a picture");
        var host = new HeadlessHost(540, 960);
        // The options are built directly because Parse would already refuse this file; that way
        // the decoding fails inside the running sandbox. The Start helper is no use here, as it
        // asserts that there is no failure.
        var sandbox = StitchSandbox.Start(host.Stage, new SandboxOptions(path, 10, 10, 4), new WorkFileStore(_folder));
        host.Step(3);

        Assert.Equal("The picture could not be read. Choose a PNG or JPEG file.", sandbox.Failure);
        Assert.Contains(sandbox.Failure, host.VisibleTexts());
        Assert.False(sandbox.Screen.Zoom.TakesInput);
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("")]
    [InlineData("\u0089PNG\r\n\u001a\n")]
    public void An_unreadable_picture_is_refused_before_any_screen_opens_like_a_missing_one(string content)
    {
        var path = Path.Combine(_folder, "broken.png");
        // Latin-1 writes each character as one byte, so the third case becomes the exact
        // eight-byte PNG signature with no image after it. UTF-8 would turn the first character
        // into two bytes and spoil the signature.
        File.WriteAllText(path, content, System.Text.Encoding.Latin1);

        Assert.Null(SandboxOptions.Parse(["--picture", path, "--size", "40x40", "--colors", "8"], out var error));
        // Only the words around the brackets are fixed; the reason inside them may differ from
        // case to case.
        Assert.StartsWith($"no readable picture at \"{path}\" (", error, StringComparison.Ordinal);
        Assert.EndsWith("); choose a PNG or JPEG file", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Stitches_that_could_not_be_read_start_again_and_the_player_is_told_once()
    {
        var options = Options();
        var first = Start(options, out var host);
        var data = first.Session.Data!;
        first.Controller.SetCurrentColor(data.Pixels[0]);
        first.Controller.DrawPixel(new System.Numerics.Vector2(0.5f, 0.5f));
        host.Step();
        Assert.Equal("", first.Screen.InfoField.Shown);
        first.Screen.View.OnExit();
        // The run ends (its saves land), then the file is damaged before the next.
        var store = new WorkFileStore(_folder);
        // A save still queued could land after the damage below and replace it with a good file.
        store.Flush();
        // The JSON stops in the middle of the array, so it cannot be parsed.
        File.WriteAllText(store.GetFullPath(first.Session.Folder, WorkFileNames.Progress, WorkFileNames.JsonExtension), "{\"pixels\":[0,");

        var second = Start(options, out host);
        host.Step(2);
        // -1 marks a cell without a stitch, so the whole board is empty again.
        Assert.All(second.Session.Progress!.pixels, p => Assert.Equal(-1, p));
        Assert.Equal(Stitch.Library.ProgressSetAside.Text, second.Screen.InfoField.Shown);

        second.Screen.View.OnExit();
        var third = Start(options, out host);
        host.Step(2);
        Assert.Equal("", third.Screen.InfoField.Shown);
    }

    /// <summary>
    /// Draws four 8 x 8 quarters: pixel (9, 3) takes colour 0 * 2 + 1 = 1, pixel (3, 12) colour 1 *
    /// 2 + 0 = 2. The pattern is asked for at the picture's own size and number of colours, one
    /// pixel to a cell.
    /// </summary>
    private SandboxOptions Options()
    {
        var path = Path.Combine(_folder, "quarters.png");
        var picture = new Picture(16, 16);
        Color32[] colors = [new(230, 40, 40, 255), new(40, 160, 60, 255), new(40, 60, 220, 255), new(240, 220, 60, 255)];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                picture.SetPixel(x, y, colors[((y / 8) * 2) + (x / 8)]);
            }
        }

        File.WriteAllBytes(path, picture.EncodePng());
        return new SandboxOptions(path, 16, 16, 4);
    }

    private StitchSandbox Start(SandboxOptions options, out HeadlessHost host)
    {
        // A lambda cannot capture an out parameter, hence the local for the wait below.
        var h = new HeadlessHost(540, 960);
        host = h;
        var sandbox = StitchSandbox.Start(h.Stage, options, new WorkFileStore(_folder));
        // A failure ends the wait too, so the next assertion shows its text instead of a timeout.
        Assert.True(Wait.TryUntil(() => sandbox.IsReady || sandbox.Failure is not null, () => h.Step()), "the game did not start");
        Assert.Null(sandbox.Failure);
        host.Step();
        return sandbox;
    }
}
