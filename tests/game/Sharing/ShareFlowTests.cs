/*
 * Runs whole shares through the completion window and checks the captures folder, the gallery
 * album and the message shown. Each test builds a ShareFixture and calls Show; ShareAs then
 * presses an action and a kind and steps frames until the capture is over. The fixture's clock
 * stands at 13:05:09, which fixes the file names. Video tests start a real encoder process and one
 * reads its result with ffprobe, so they wait in real time. The reward test also runs a service
 * and a game side next to the window.
 */
using System.Diagnostics;
using System.Globalization;
using Vostrel.Engine.Media;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Tests.Backend;
using Vostrel.Stitch.Sharing;

namespace Vostrel.Stitch.Tests.Sharing;

/// <summary>The completion window's share flow, headless: the files it writes, where they go, and what the player is told.</summary>
public sealed class ShareFlowTests
{
    [Fact]
    public void A_picture_saved_to_the_gallery_is_captured_once_and_shared_again_from_the_same_file()
    {
        using var share = new ShareFixture();
        share.Show();

        share.ShareAs(ShareView.SaveButton, ShareView.PictureButton);
        var name = "Vostrel Stitch_13_5_9.png";
        Assert.Equal([name], share.FilesIn(share.Album));
        // The capture stays in its own folder and the album gets a copy, which is why a later
        // share can use it again.
        Assert.Equal([name], share.FilesIn(share.Services.CapturesFolder));
        Assert.Equal(CaptureAndShare.SavedText, share.InfoShown);
        // The write time serves as a fingerprint: if it is unchanged after the second share, the
        // picture was not captured again.
        var captured = File.GetLastWriteTimeUtc(share.Share.imagePath!);

        share.ShareAs(ShareView.ShareButton, ShareView.PictureButton);
        Assert.Equal(captured, File.GetLastWriteTimeUtc(share.Share.imagePath!));
        // On the desktop, sharing puts the path of the album's file on the clipboard and opens the
        // album folder.
        Assert.Equal(Path.Combine(share.Album, name), share.Clipboard.GetText());
        Assert.Equal([share.Album], share.Opener.Opened);
        Assert.Equal(["CameraRoll", "ShareFileAndText"], share.Shared);
        Assert.Equal(DesktopShareSheet.SharedText, share.InfoShown);

        // A new visit of the window captures anew.
        share.Window.SceneObject.SetActive(false);
        Assert.Null(share.Share.imagePath);
    }

    /// <summary>
    /// The parts add up to 3 + 0.5 + 1 = 4.5 seconds, so the accepted range leaves half a second on
    /// either side.
    /// </summary>
    [Fact]
    public void A_video_of_the_replay_is_an_h264_mp4_of_600_by_600_at_30_frames_lasting_the_replay_and_its_tail()
    {
        using var share = new ShareFixture();
        share.Show();

        share.ShareAs(ShareView.SaveButton, ShareView.VideoButton);

        var video = Path.Combine(share.Album, "Vostrel Stitch_13_5_9.mp4");
        Assert.Equal([Path.GetFileName(video)], share.FilesIn(share.Album));
        // The encoder writes under a temporary suffix, so a finished video must leave no such name
        // behind.
        Assert.DoesNotContain(share.FilesIn(share.Services.CapturesFolder), f => f.EndsWith(VideoEncoder.TemporarySuffix, StringComparison.Ordinal));
        var probe = Probe(video);
        Assert.Equal(("h264", 600, 600, "30/1"), (probe.Codec, probe.Width, probe.Height, probe.Rate));

        // The whole replay (3 s), half a second of the finished picture and the watermark's second.
        Assert.InRange(probe.Seconds, 4.0, 5.0);
    }

    /// <summary>
    /// Pairs each kind of broken encoder with words the player's message must contain.
    /// </summary>
    public static TheoryData<string, string> BrokenEncoders => new()
    {
        { "missing", "not installed" },
        { "failing", "stopped" },
    };

    [Theory]
    [MemberData(nameof(BrokenEncoders))]
    public void A_video_the_encoder_cannot_make_is_told_in_words_and_leaves_no_file(string kind, string told)
    {
        var folder = Directory.CreateTempSubdirectory("vostrel-ffmpeg-").FullName;
        try
        {
            // For "missing" nothing is written at this path, so starting the encoder fails at
            // once. For "failing" a script is placed here that starts well and then exits with an
            // error.
            var ffmpeg = Path.Combine(folder, "ffmpeg");
            if (kind == "failing" && !OperatingSystem.IsWindows())
            {
                // Takes a few frames, then gives up as a full disk or a crash would.
                File.WriteAllText(ffmpeg, "#!/bin/sh\nhead -c 4000000 >/dev/null\necho 'write error' >&2\nexit 1\n");
                File.SetUnixFileMode(ffmpeg, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            using var share = new ShareFixture(encoder: (path, format) => VideoEncoder.Start(path, format, ffmpeg));
            share.Show();

            share.ShareAs(ShareView.SaveButton, ShareView.VideoButton);

            Assert.Contains(told, share.InfoShown, StringComparison.Ordinal);
            Assert.Empty(share.FilesIn(share.Album));
            // The captures folder must be empty too, so the encoder's temporary file has been
            // removed as well.
            Assert.Empty(share.FilesIn(share.Services.CapturesFolder));
            // No path is remembered for the failed video, and the window is free to take another
            // press.
            Assert.Null(share.Share.videoPath);
            Assert.False(share.Share.IsBusy);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Leaving_the_window_while_a_video_records_stops_it_and_leaves_no_file()
    {
        using var share = new ShareFixture();
        share.Show();
        share.Press(ShareView.SaveButton);
        share.Press(ShareView.VideoButton);
        // Steps at most 100 frames until more than 5 are recorded, so the window is left in the
        // middle of a recording.
        Assert.True(share.Host.StepUntil(() => ObjectCapture.Of(share.Host.Stage) is { FramesRecorded: > 5 }, 100));
        var started = Stopwatch.StartNew();
        // The encoder creates its file in its own time, not by the host's frames, so this polls
        // the real clock for up to 10 seconds.
        while (share.FilesIn(share.Services.CapturesFolder).Length == 0 && started.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(10);
        }

        // Proves that a partial file exists before the window closes. Otherwise the empty folders
        // checked afterwards would show nothing.
        Assert.EndsWith(VideoEncoder.TemporarySuffix, Assert.Single(share.FilesIn(share.Services.CapturesFolder)), StringComparison.Ordinal);

        share.Window.Close();
        share.Host.Step();

        Assert.Null(ObjectCapture.Of(share.Host.Stage));
        Assert.Empty(share.FilesIn(share.Services.CapturesFolder));
        Assert.Empty(share.FilesIn(share.Album));
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_is_told_and_nothing_is_half_written()
    {
        // An ordinary file takes the place of the pictures folder, so the album folder cannot be
        // created beneath it.
        using var share = new ShareFixture(picturesIsAFile: true);
        share.Show();

        share.ShareAs(ShareView.SaveButton, ShareView.PictureButton);

        Assert.StartsWith(CaptureAndShare.SaveFailedText, share.InfoShown, StringComparison.Ordinal);
        // The blocking file must survive, not be replaced by a folder.
        Assert.True(File.Exists(share.Pictures));
        Assert.False(Directory.Exists(share.Album));
    }

    [Fact]
    public void The_first_rationale_answer_only_records_the_question_and_the_second_denies()
    {
        var bridge = new RationaleBridge();
        using var share = new ShareFixture(permissions: bridge);
        share.Show();

        share.ShareAs(ShareView.SaveButton, ShareView.PictureButton);
        // The count kept in the settings is what tells the two rounds apart: the first stores 1
        // and shows no message, the second finds it and reports a denial.
        Assert.Equal(1, share.Settings.GetInt(CaptureAndShare.PermissionStorageRequest));
        Assert.Equal("", share.InfoShown);

        share.ShareAs(ShareView.SaveButton, ShareView.PictureButton);
        Assert.Equal(CaptureAndShare.DeniedText, share.InfoShown);
        Assert.Empty(share.FilesIn(share.Album));
        // Each round asks twice under the same request code: whether access is already granted,
        // then for access itself.
        Assert.Equal([(1001, "IsGranted"), (1001, "Ask"), (1001, "IsGranted"), (1001, "Ask")], bridge.Asked);
    }

    [Fact]
    public void The_hashtag_line_shows_it_is_copied_when_the_clipboard_holds_it_and_copies_itself()
    {
        using var share = new ShareFixture();
        var line = share.Window.HashtagLabel!;
        // Read before the window is shown, so it is the plain colour to compare with.
        var ink = line.Color;
        // The clipboard is filled before Show, so the line must notice a hashtag that is already
        // there without a click.
        share.Clipboard.SetText(ShareFixture.Hashtag);
        share.Show();
        share.Host.Step();
        Assert.NotEqual(ink, line.Color);

        share.Window.SceneObject.SetActive(false);
        share.Clipboard.SetText("something else");
        share.Show();
        share.Host.Step();
        Assert.Equal(ink, line.Color);

        share.Host.Click(line.SceneObject);
        Assert.Equal(ShareFixture.Hashtag, share.Clipboard.GetText());
        Assert.NotEqual(ink, line.Color);
    }

    [Fact]
    public async Task The_share_reward_is_claimed_through_the_account_once_for_the_first_share()
    {
        var folder = Directory.CreateTempSubdirectory("vostrel-share-reward-").FullName;
        try
        {
            // Service and game side are declared inside the try, so they are disposed before the
            // finally block deletes the folder they write to.
            await using var service = await TestService.StartAsync(Path.Combine(folder, "service"));
            await using var game = new GameSide(service.Address, Path.Combine(folder, "game"));
            await game.StartAsync();
            using var share = new ShareFixture(account: game.Users.Account);
            share.Show();

            // The game's loop runs once for each host frame, so its account can move forward while
            // the window waits for the capture.
            share.ShareAs(ShareView.SaveButton, ShareView.PictureButton, game.Loop.Frame);
            await game.Loop.Until(() => game.Users.myInfo.scriptData.shareRewardGiven == true, "the share reward");

            // Another capture on the same visit, and the same picture shared again: nothing more is claimed.
            share.ShareAs(ShareView.SaveButton, ShareView.VideoButton, game.Loop.Frame);
            share.ShareAs(ShareView.ShareButton, ShareView.PictureButton, game.Loop.Frame);
            // Gives a wrongly repeated claim time to be sent before the requests are counted.
            await game.Loop.For(0.3);

            Assert.Equal(1, game.Http.Requests.Count(r => r.Body.Contains(EventKeys.ShareReward, StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Asks ffprobe about the first video stream and the container's length. The rate stays a
    /// fraction in text form, such as "30/1", while sizes and seconds are parsed with the invariant
    /// culture.
    /// </summary>
    private static (string Codec, int Width, int Height, string Rate, double Seconds) Probe(string video)
    {
        var start = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=codec_name,width,height,r_frame_rate:format=duration", "-of", "default=nw=1", video })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Each line has the form key=value, so "width=600" is stored as 600 under width. The
        // output is read to its end before WaitForExit, since a full pipe could otherwise block
        // both processes.
        var values = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1].Trim());
        process.WaitForExit();
        return (values["codec_name"], int.Parse(values["width"], CultureInfo.InvariantCulture), int.Parse(values["height"], CultureInfo.InvariantCulture),
            values["r_frame_rate"], double.Parse(values["duration"], CultureInfo.InvariantCulture));
    }

    /// <summary>Never granted; every request is answered that a rationale should be shown.</summary>
    private sealed class RationaleBridge : IPermissionBridge
    {
        public List<(int, string)> Asked { get; } = [];

        /// <summary>
        /// Answers at once, within the call. "Ask" is answered as "IsRationale" with true, while
        /// another kind such as "IsGranted" comes back under its own name with false. Only the
        /// first permission is named in the answer.
        /// </summary>
        public void RequestPermissions(int requestCode, IReadOnlyList<string> permissions, string queryKind, Action<string, string, bool> answer)
        {
            Asked.Add((requestCode, queryKind));
            answer(queryKind == "Ask" ? "IsRationale" : queryKind, permissions[0], queryKind == "Ask");
        }
    }
}
