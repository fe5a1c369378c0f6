/*
 * Checks sharing from the click to the finished file, and the replay sandbox that makes the same
 * kinds of file from a command line. The first test wires a controller, a screen and share
 * services by hand, completes a small pattern through the controller, then presses the share
 * buttons with XDo and inspects the files in the album. Until drives the waiting: it runs host
 * frames until a condition holds, because captures and recordings progress with the frames.
 * Pictures are checked by sampling pixels at computed cell positions, videos by asking ffprobe
 * through Probe.
 */
using Vostrel.Stitch.Account;
using System.Diagnostics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Sandbox;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Sharing;
using Vostrel.Stitch.Window.Tests.Support;

namespace Vostrel.Stitch.Window.Tests.Sharing;

/// <summary>
/// Sharing in a real window: a tiny pattern is finished, its completion window's share buttons are
/// clicked, and the gallery (a pictures folder of the test's own) receives a watermarked PNG of the
/// pattern in stitches and an MP4 of its replay; and the replay sandbox writes both without playing.
/// </summary>
[Collection("window")]
public sealed class ShareWindowTests : IDisposable
{
    private static readonly Color32 Red = new(200, 30, 40, 255);
    private static readonly Color32 Blue = new(30, 60, 200, 255);

    /// <summary>Where the screenshots go: the folder named by VOSTREL_SCREENSHOTS, or one under the temporary folder.</summary>
    private static readonly string Shots = Environment.GetEnvironmentVariable("VOSTREL_SCREENSHOTS")
        ?? Path.Combine(Path.GetTempPath(), "vostrel-screenshots", "share");

    /// <summary>
    /// The gallery, the captures and the sandbox's output are all placed below this folder, which
    /// is new for each test, so Assert.Single can count files without finding older ones.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-window-share-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void A_finished_pattern_is_shared_as_a_picture_in_stitches_and_saved_as_a_video_into_the_pictures_folder()
    {
        var title = "share window " + Guid.NewGuid().ToString("N")[..8];
        using var host = new RaylibHost(new HostOptions { Title = title, Width = 1280, Height = 1024, Audio = false });
        host.Open();
        // Opener writes folder names into this list instead of opening a file manager on the
        // display.
        var opened = new List<string>();
        var services = new ShareServices
        {
            Gallery = new Gallery(Path.Combine(_folder, "Pictures")),
            CapturesFolder = Path.Combine(_folder, "data", ShareServices.CapturesFolderName),
            Clipboard = host.Stage.Clipboard,
            Opener = new Opener(opened),
        };
        var pattern = Halves();
        var meta = new PatternMeta(3, "Test", pattern.Width, pattern.Height, 2);
        var stitch = new StitchController(host.Stage.Tasks, NullAppLog.Instance);
        var screen = StitchScreen.Build(host.Stage.Root, stitch, ScreenArt.Load(), new BoardModes(), new OfflineAccount(), share: services);
        // Clicks on the completion window must not reach the board underneath.
        screen.Zoom.SetGuard(true);
        var history = new PatternHistory(pattern.Width, pattern.Height);
        stitch.OnCellDrawn += changes =>
        {
            foreach (var change in changes.Where(c => c.ColorId != -1))
            {
                // Gives each drawn cell the next number, so cellsOrder holds the order of
                // stitching that the replay follows. Changes with colour -1 are left out and use
                // up no number.
                history.cellsOrder[change.Id] = history.counter++;
            }
        };
        var window = screen.Congratulations!;
        // Subscribed before any stroke is drawn, because the last stroke raises the event and the
        // window would otherwise not be shown.
        stitch.OnGameComplete += () => window.ShowWindow(meta, pattern, history);
        stitch.SetData(meta, pattern, new ProgressData(pattern.Width, pattern.Height));
        // SetData starts a count that finishes over later frames, so the strokes wait for
        // taskCompleted.
        Until(host, () => stitch.taskCompleted, "the initial count");
        // Each stroke holds cells of one colour, so the current colour is set before its cells are
        // drawn.
        foreach (var stroke in PlayerOrder.Strokes(pattern))
        {
            stitch.SetCurrentColor(stroke.ColorId);
            stitch.DragingPixels(stroke.Cells);
        }

        // The test runs no frame between the last stroke and this check, so completion has to be
        // raised within the drawing call itself.
        Assert.True(window.SceneObject.ActiveSelf, "the pattern did not complete");
        host.RunFrames(5);
        var share = window.SceneObject.GetComponent<CaptureAndShare>()!;
        var xdo = new XDo(host, title);
        // The button is looked up at each press, so the click goes to where it is at that moment.
        void Press(string name) => xdo.Click(host.Stage.WorldToScreen(window.SceneObject.FindDeep(name)!.Rect.WorldRect.Center));

        // Share, then the picture: saved into the album, its path on the clipboard, its folder opened.
        host.Screenshot(Path.Combine(Shots, "1-completed-with-share-buttons.png"));
        Press(ShareView.ShareButton);
        Assert.True(share.VideoImagePopUp!.ActiveSelf);
        host.Screenshot(Path.Combine(Shots, "2-picture-or-video.png"));
        Press(ShareView.PictureButton);
        // Being idle is not enough, as the component is also idle before it starts; the path shows
        // that a picture was made.
        Until(host, () => !share.IsBusy && share.imagePath is not null, "the picture");
        host.RunFrames(3);
        var album = services.Gallery.AlbumFolder;
        var png = Assert.Single(Directory.GetFiles(album, "*.png"));
        Assert.Equal(png, host.Stage.Clipboard.GetText());
        Assert.Equal([album], opened);
        host.Screenshot(Path.Combine(Shots, "3-shared-picture.png"));

        // The picture shows each half in its colour, stitch by stitch, and the watermark in its corner.
        var picture = Picture.Load(png);
        Assert.Equal((600, 600), (picture.Width, picture.Height));
        // 600 / 12 = 50 pixels a cell. The red sample is then at (125, 275), the middle of column
        // 2, and the blue one at (475, 275), the middle of column 9; the colours meet at column 6.
        var cell = 600 / pattern.Width;
        var red = picture.GetPixel((2 * cell) + (cell / 2), (5 * cell) + (cell / 2));
        var blue = picture.GetPixel((9 * cell) + (cell / 2), (5 * cell) + (cell / 2));
        Assert.True(red.r > 140 && red.g < 60 && red.b < 70, $"a red stitch's middle is {red}");
        Assert.True(blue.b > 140 && blue.r < 60, $"a blue stitch's middle is {blue}");
        // x = 450 is the border of columns 8 and 9, both blue, so a darker pixel here comes from
        // the gap between stitches and not from the red half.
        var between = picture.GetPixel(9 * cell, (5 * cell) + (cell / 2));
        Assert.True(between.b < blue.b - 30, $"the fabric between stitches ({between}) is as bright as a stitch ({blue})");
        // Pixel (570, 570) falls in cell (11, 11), which is blue. Without the watermark its blue
        // would be high, so a low and nearly neutral value shows the plate.
        var plate = picture.GetPixel(600 - 30, 600 - 30);
        Assert.True(plate.b < 100 && Math.Abs(plate.r - plate.b) < 40, $"no watermark in the corner: {plate}");

        // Save, then the video: recorded from the replay's copy while the window goes on.
        var frames = 0;
        Press(ShareView.SaveButton);
        Press(ShareView.VideoButton);
        var clock = Stopwatch.StartNew();
        // Waiting for more than 10 recorded frames makes sure the recording is under way when the
        // temporary file is looked for.
        Until(host, () => ObjectCapture.Of(host.Stage) is { FramesRecorded: > 10 }, "the recording");
        host.Screenshot(Path.Combine(Shots, "4-recording.png"));

        // While it records, the video exists only under its temporary name, and only among the captures.
        Assert.Empty(Directory.GetFiles(album, "*.mp4*"));
        var recording = Path.GetFileName(Assert.Single(Directory.GetFiles(services.CapturesFolder, "*.mp4*")));
        Assert.StartsWith("Vostrel Stitch_", recording, StringComparison.Ordinal);
        Assert.EndsWith(".mp4" + Engine.Media.VideoEncoder.TemporarySuffix, recording, StringComparison.Ordinal);
        Until(host, () =>
        {
            // Until calls the condition once before each frame, so this counts the frames run
            // while the video is made.
            frames++;
            return !share.IsBusy && share.videoPath is not null;
        }, "the video");
        var seconds = clock.Elapsed.TotalSeconds;
        host.RunFrames(3);
        // The pattern matches only names that end in .mp4, so a file still under its temporary
        // name is not taken for the finished video.
        var mp4 = Assert.Single(Directory.GetFiles(album, "*.mp4"));
        Assert.Empty(Directory.GetFiles(album, "*" + Engine.Media.VideoEncoder.TemporarySuffix));
        var probe = Probe(mp4);
        Assert.Equal("h264 600 600 30/1", probe);
        // The clock started before the wait for the first recorded frames, but frames counts only
        // from the second wait, so the computed rate errs on the low side.
        Assert.True(frames / seconds > 10, $"the window ran {frames / seconds:0.0} frames a second while recording");
    }

    [Fact]
    public void The_replay_sandbox_writes_a_picture_and_a_video_of_a_photo_stitched_in_a_players_order()
    {
        var photo = Path.Combine(_folder, "photo.png");
        var source = new Picture(64, 64);
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                // Three areas for the three colours asked for below: red on the left, blue at the
                // top right and yellow at the bottom right.
                source.SetPixel(x, y, x < 32 ? Red : y < 32 ? Blue : new Color32(240, 220, 90, 255));
            }
        }

        File.WriteAllBytes(photo, source.EncodePng());
        // The test does not create the "out" folder, so the run has to do so to succeed.
        var png = Path.Combine(_folder, "out", "replay.png");
        var mp4 = Path.Combine(_folder, "out", "replay.mp4");
        var output = new List<string>();
        var errors = new List<string>();

        var code = ReplaySandbox.Run(["--sandbox", "replay", "--picture", photo, "--size", "30x30", "--colors", "3", "--video", mp4, "--png", png], o => new RaylibHost(o), output.Add, errors.Add);

        Assert.True(code == 0, string.Join("\n", errors));
        Assert.Contains(output, line => line.StartsWith("picture: " + png, StringComparison.Ordinal));
        // 30 cells of 20 pixels give 600 a side.
        Assert.Equal((600, 600), (Picture.Load(png).Width, Picture.Load(png).Height));
        Assert.Equal("h264 600 600 30/1", Probe(mp4));
        // 30 cells of 20 pixels: the middle of a cell on the left.
        var left = Picture.Load(png).GetPixel((5 * 20) + 10, (15 * 20) + 10);
        // The sample at (110, 310) is in column 5 of 30, which comes from about column 11 of the
        // photo's 64, well inside the red half that ends at 31.
        Assert.True(left.r > 140 && left.b < 80, $"the red half shows {left}");
    }

    [Fact]
    public void The_replay_sandbox_refuses_what_it_cannot_use()
    {
        var output = new List<string>();
        var errors = new List<string>();
        Assert.Equal(2, ReplaySandbox.Run(["--sandbox", "replay", "--picture", Path.Combine(_folder, "none.png"), "--size", "30x30", "--colors", "3", "--png", "x.png"], o => new RaylibHost(o), output.Add, errors.Add));
        // Checked before the second run, as both runs add to the same list and the message must
        // come from the missing picture.
        Assert.Contains(errors, line => line.Contains("no picture", StringComparison.Ordinal));
        // Names neither a --png nor a --video file, so there is nothing to write; the expected
        // exit code is again 2.
        Assert.Equal(2, ReplaySandbox.Run(["--sandbox", "replay", "--picture", "p", "--size", "30x30", "--colors", "3"], o => new RaylibHost(o), output.Add, errors.Add));
    }

    /// <summary>
    /// Tests the condition first, so no frame runs when it already holds. A condition still false
    /// after 60 seconds fails the test with the given name instead of hanging it.
    /// </summary>
    private static void Until(RaylibHost host, Func<bool> condition, string what)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(60), "timed out waiting for " + what);
            host.RunFrame();
        }
    }

    /// <summary>
    /// Returns the first video stream's codec, width, height and frame rate joined by spaces, such
    /// as "h264 600 600 30/1". ffprobe must be on the path.
    /// </summary>
    private static string Probe(string video)
    {
        var start = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        // nw=1 and nk=1 drop the section wrappers and the keys, leaving one bare value a line,
        // which the split and join below turn into a single line.
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name,width,height,r_frame_rate", "-of", "default=nw=1:nk=1", video })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Read to the end before waiting for the exit, since a process blocked on a full output
        // pipe would never end.
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return string.Join(' ', text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>12 x 12: the left half red, the right half blue.</summary>
    private static PatternData Halves() =>
        new(Enumerable.Range(0, 144).Select(i => (i % 12) < 6 ? 0 : 1).ToArray(), [Red, Blue], 12, 12);

    private sealed class Opener(List<string> opened) : IFolderOpener
    {
        /// <summary>
        /// Returns true to report the folder as opened, so the sharing code goes on as after a
        /// success.
        /// </summary>
        public bool OpenFolder(string folder)
        {
            opened.Add(folder);
            return true;
        }
    }
}
