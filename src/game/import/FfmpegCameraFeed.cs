/*
 * Runs ffmpeg as a child process and turns its output stream into camera frames. The constructor
 * starts the process and a background thread, where Read collects whole frames and publishes the
 * newest under _gate. Callers watch FrameNumber, fetch the picture with CopyFrame and check
 * Failure, since start errors are stored there and not thrown. Dispose must be called to end the
 * process; leaving the game does so as well.
 */
using System.ComponentModel;
using System.Diagnostics;
using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Import;

/// <summary>
/// A V4L2 device read by ffmpeg as raw RGBA frames of a fixed size on a reader thread; the main
/// thread copies the newest one. The device path is one argument, never through a shell.
/// </summary>
internal sealed class FfmpegCameraFeed : ICameraFeed
{
    /// <summary>
    /// Guards _latest, which the reader thread swaps while CopyFrame reads it.
    /// </summary>
    private readonly object _gate = new();
    private readonly int _width;
    private readonly int _height;
    private readonly Process? _process;
    private byte[]? _latest;
    private int _frameNumber;
    private volatile bool _paused;
    /// <summary>
    /// The first problem noted, from the constructor, ffmpeg's error output or the reader; later
    /// ones do not replace it.
    /// </summary>
    private volatile string? _failure;

    public FfmpegCameraFeed(string ffmpeg, string device, int width, int height)
    {
        _width = width;
        _height = height;
        var start = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in new[] { "-hide_banner", "-loglevel", "error", "-f", "v4l2", "-i", device, "-vf", $"scale={width}:{height}", "-f", "rawvideo", "-pix_fmt", "rgba", "-" })
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            _process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _failure = "the camera could not be started: " + e.Message;
            return;
        }
        if (_process is null)
        {
            _failure = "the camera could not be started";
            return;
        }
        // Reading the error output also keeps its pipe from filling up, which would stall ffmpeg.
        _process.ErrorDataReceived += (_, line) =>
        {
            if (!string.IsNullOrWhiteSpace(line.Data))
            {
                _failure ??= line.Data;
            }
        };
        _process.BeginErrorReadLine();
        // The reader must not outlive the game, which may end without destroying its windows.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        new Thread(Read) { IsBackground = true, Name = "camera " + device }.Start();
    }

    public int FrameNumber => Volatile.Read(ref _frameNumber);

    public string? Failure => _failure;

    /// <summary>
    /// A rooted path is only checked for existence; a bare name is tried in each PATH folder in
    /// order, and null means not found.
    /// </summary>
    public static string? FindOnPath(string tool)
    {
        if (Path.IsPathRooted(tool))
        {
            return File.Exists(tool) ? tool : null;
        }
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, tool))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// Null until the first whole frame has arrived.
    /// </summary>
    public Picture? CopyFrame()
    {
        lock (_gate)
        {
            return _latest is null ? null : Picture.FromRgba(_width, _height, _latest);
        }
    }

    /// <summary>
    /// There is no way back: the reader goes on but publishes nothing more.
    /// </summary>
    public void Pause() => _paused = true;

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _paused = true;
        if (_process is { } process)
        {
            try
            {
                if (!process.HasExited)
                {
                    // Ending the process also ends its output, which releases a reader waiting in
                    // Read.
                    process.Kill(entireProcessTree: true);
                }
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            process.Dispose();
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    private void Read()
    {
        // Four bytes per pixel: 640 by 480 needs 1,228,800 bytes.
        var frame = new byte[_width * _height * 4];
        try
        {
            var output = _process!.StandardOutput.BaseStream;
            while (true)
            {
                var filled = 0;
                // A read may return only part of a frame, so it repeats until the buffer is full.
                // Zero bytes mean the stream has ended, and an incomplete frame is dropped.
                while (filled < frame.Length)
                {
                    var read = output.Read(frame, filled, frame.Length - filled);
                    if (read == 0)
                    {
                        _failure ??= "the camera stopped";
                        return;
                    }
                    filled += read;
                }
                // Checked after reading, so the pipe is still emptied while paused and ffmpeg does
                // not block on it.
                if (_paused)
                {
                    continue;
                }
                // Swaps the full buffer with the previous one, so after the first frame two arrays
                // take turns and nothing is allocated per frame.
                lock (_gate)
                {
                    (_latest, frame) = (frame, _latest ?? new byte[frame.Length]);
                }
                // Raised after the swap, so whoever sees a new number finds that frame or a newer
                // one.
                Interlocked.Increment(ref _frameNumber);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            _failure ??= "the camera stopped: " + e.Message;
        }
    }
}
