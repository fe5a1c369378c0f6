/*
 * Runs VideoEncoder against a real ffmpeg and against small shell scripts that fail, refuse or
 * stall in its place. A test typically gets its encoder from Started, offers raw four-byte pixels
 * with TryAddFrame, which answers false when the queue is full, and ends with FinishAsync or
 * Cancel. The finished video is read back with ffprobe and ffmpeg, so both tools must be
 * installed. Videos and scripts live in separate temporary folders, so the video folder can be
 * checked for leftovers while a script still exists.
 */
using System.Diagnostics;
using System.Globalization;
using Vostrel.Engine.Media;

namespace Vostrel.Engine.Tests.Media;

/// <summary>
/// The scripts need /bin/sh and Unix file modes. The attribute only informs the platform analyzer;
/// it does not skip the tests on Windows.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class VideoEncoderTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vostrel-video-");
    private readonly DirectoryInfo _tools = Directory.CreateTempSubdirectory("vostrel-video-tools-");

    /// <summary>
    /// xUnit creates one instance per test and disposes it afterwards, so tests share no folders,
    /// and an encoder held by a using is gone before its folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _folder.Delete(recursive: true);
        _tools.Delete(recursive: true);
    }

    [Fact]
    public async Task Frames_become_an_h264_mp4_of_the_right_size_rate_and_length_upright()
    {
        // Nothing here creates the Gallery folder, so the encoder has to.
        var path = Path.Combine(_folder.FullName, "Gallery", "replay.mp4");
        var format = new VideoFormat(64, 48, 30, BottomUp: true);
        using var encoder = Started(path, format);

        // Read back from a render target the rows arrive bottom first: the last row is the top one,
        // painted red, the rest blue.
        var frame = new byte[64 * 48 * 4];
        for (var y = 0; y < 48; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var i = ((y * 64) + x) * 4;
                (frame[i], frame[i + 2], frame[i + 3]) = y >= 40 ? ((byte)255, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)255);
            }
        }

        // The count rises only when a frame is accepted; a refused one is offered again after a
        // short pause, so exactly 120 go in.
        for (var added = 0; added < 120;)
        {
            if (encoder.TryAddFrame(frame))
            {
                added++;
            }
            else
            {
                await Task.Delay(1);
            }
        }

        var result = await encoder.FinishAsync();

        Assert.True(result.Ok, result.Error);
        Assert.Equal(path, result.Path);
        Assert.Equal(120, result.Frames);
        // A temporary file left beside the video would show up as a second name.
        Assert.Equal(["replay.mp4"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        // With -count_frames ffprobe decodes the stream and counts what it finds, so
        // nb_read_frames does not rely on the file's header.
        var probe = Run("ffprobe", "-v", "error", "-select_streams", "v:0", "-count_frames",
            "-show_entries", "stream=codec_name,width,height,r_frame_rate,nb_read_frames:format=duration", "-of", "default=nw=1", path);
        Assert.Contains("codec_name=h264", probe);
        Assert.Contains("width=64", probe);
        Assert.Contains("height=48", probe);
        Assert.Contains("r_frame_rate=30/1", probe);
        Assert.Contains("nb_read_frames=120", probe);
        // Index 9 skips the nine characters of "duration=". 120 frames at 30 a second last 4
        // seconds, give or take 0.1.
        var duration = double.Parse(probe.Split('\n').Single(l => l.StartsWith("duration=", StringComparison.Ordinal))[9..], CultureInfo.InvariantCulture);
        Assert.InRange(duration, 3.9, 4.1);

        // The encoding is lossy, so the red is tested with thresholds, not for an exact value.
        var topLeft = FirstPixel(path);
        Assert.True(topLeft.R > 200 && topLeft.B < 60, $"the top row should be red, read {topLeft}");
    }

    [Fact]
    public void A_missing_encoder_is_said_in_words_and_writes_nothing()
    {
        var start = VideoEncoder.Start(Path.Combine(_folder.FullName, "a.mp4"), new VideoFormat(16, 16, 30), "/nonexistent/ffmpeg");

        Assert.Null(start.Encoder);
        Assert.Contains("ffmpeg", start.Error, StringComparison.Ordinal);
        Assert.Empty(_folder.GetFiles("*", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task An_encoder_that_fails_midway_leaves_neither_the_video_nor_its_temporary_file()
    {
        // A frame is 32 * 32 * 4 = 4096 bytes, so the script stops reading within the second one.
        var fake = Script("failing-ffmpeg", "head -c 5000 > /dev/null\necho 'out of space' >&2\nexit 1");
        var path = Path.Combine(_folder.FullName, "out", "replay.mp4");
        using var encoder = Started(path, new VideoFormat(32, 32, 30), fake);

        var frame = new byte[32 * 32 * 4];
        var deadline = Stopwatch.StartNew();
        // The failure becomes known some time after the script exits, so frames keep coming until
        // HasFailed turns true, for 20 seconds at the longest.
        while (!encoder.HasFailed && deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (!encoder.TryAddFrame(frame))
            {
                await Task.Delay(1);
            }
        }

        var result = await encoder.FinishAsync();

        Assert.False(result.Ok);
        Assert.NotNull(result.Error);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public async Task An_encoder_that_exits_with_an_error_reports_its_last_words()
    {
        // This script swallows all its input before it exits, so no write fails and only the exit
        // code and the error output tell of the trouble.
        var fake = Script("refusing-ffmpeg", "cat > /dev/null\necho 'Unknown encoder libx264' >&2\nexit 3");
        var path = Path.Combine(_folder.FullName, "replay.mp4");
        using var encoder = Started(path, new VideoFormat(16, 16, 30), fake);
        Assert.True(encoder.TryAddFrame(new byte[16 * 16 * 4]));

        var result = await encoder.FinishAsync();

        Assert.False(result.Ok);
        Assert.Contains("code 3", result.Error, StringComparison.Ordinal);
        Assert.Contains("Unknown encoder libx264", result.Error, StringComparison.Ordinal);
        Assert.Empty(_folder.GetFiles());
    }

    [Fact]
    public void The_queue_is_bounded_so_a_stalled_encoder_never_holds_the_frame_loop()
    {
        // The script never reads. One frame is 256 * 256 * 4 = 262,144 bytes, more than a pipe
        // usually buffers, so the first write stays stuck.
        var fake = Script("stalled-ffmpeg", "sleep 30");
        var path = Path.Combine(_folder.FullName, "replay.mp4");
        using var encoder = Started(path, new VideoFormat(256, 256, 30), fake);
        var frame = new byte[256 * 256 * 4];

        var accepted = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 100; i++)
        {
            accepted += encoder.TryAddFrame(frame) ? 1 : 0;
        }

        // The worker holds one frame in the pipe and the queue holds its capacity; the rest are refused at once.
        Assert.InRange(accepted, VideoEncoder.QueueCapacity, VideoEncoder.QueueCapacity + 2);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"adding frames took {clock.Elapsed}");

        // Nothing waits between Cancel and the checks: once it returns, frames must be refused and
        // the folder must be empty.
        encoder.Cancel();
        Assert.False(encoder.TryAddFrame(frame));
        Assert.Empty(_folder.GetFiles());
    }

    private static VideoEncoder Started(string path, VideoFormat format, string ffmpeg = "ffmpeg")
    {
        var start = VideoEncoder.Start(path, format, ffmpeg);
        // Passing Error as the message puts the reason for a failed start into the test report.
        Assert.True(start.Encoder is not null, start.Error);
        return start.Encoder;
    }

    private string Script(string name, string body)
    {
        var path = Path.Combine(_tools.FullName, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // The encoder starts this path directly as a program, so the file needs the execute bit as
        // well as its #! line.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private static (byte R, byte G, byte B) FirstPixel(string video)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-i", video, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1" })
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var buffer = new byte[3];
        process.StandardOutput.BaseStream.ReadExactly(buffer);
        // The first three bytes are the top left pixel in rgb24. The rest is read and dropped so
        // that ffmpeg can finish writing and exit.
        process.StandardOutput.BaseStream.CopyTo(Stream.Null);
        process.WaitForExit();
        return (buffer[0], buffer[1], buffer[2]);
    }

    private static string Run(string tool, params string[] arguments)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        // Reads to the end before waiting; the other way round, a tool that filled the pipe would
        // never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
