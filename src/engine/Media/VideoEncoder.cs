using System.Buffers;
using System.ComponentModel;
using System.Diagnostics;
using System.Threading.Channels;
using Vostrel.Engine.Files;

namespace Vostrel.Engine.Media;

/// <summary>
/// Encodes RGBA frames to an H.264 MP4 file with the system's ffmpeg. Frames are copied into pooled
/// buffers and handed over a bounded queue to a worker that pipes them into the encoder, so the frame
/// loop never waits for the encoder. The video is written under a temporary name next to the target
/// and renamed only when the encoder has finished cleanly: a failed or cancelled encode leaves no
/// file behind.
/// </summary>
public sealed class VideoEncoder : IDisposable
{
    /// <summary>Frames waiting for the encoder; a full queue makes <see cref="TryAddFrame"/> answer false.</summary>
    public const int QueueCapacity = 12;

    /// <summary>The temporary file ends with this until the video is complete.</summary>
    public const string TemporarySuffix = ".partial";

    private readonly Channel<byte[]> _frames;
    private readonly Process _process;
    private readonly Task _writer;
    private readonly Task<string> _errors;
    private readonly string _temporary;
    private readonly int _frameBytes;
    private string? _failure;
    private int _state; // 0 open, 1 finishing, 2 done

    private VideoEncoder(VideoFormat format, string path, string temporary, Process process)
    {
        Format = format;
        OutputPath = path;
        _temporary = temporary;
        _process = process;
        _frameBytes = format.Width * format.Height * 4;
        _frames = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(QueueCapacity)
        {
            SingleReader = true,
            SingleWriter = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _errors = process.StandardError.ReadToEndAsync();
        _writer = Task.Factory.StartNew(WriteFrames, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    public VideoFormat Format { get; }

    /// <summary>Where the finished video goes.</summary>
    public string OutputPath { get; }

    /// <summary>Frames accepted so far.</summary>
    public int FramesAdded { get; private set; }

    /// <summary>
    /// Starts ffmpeg for a video at <paramref name="path"/>. Answers a failure in words when ffmpeg is
    /// missing or cannot start, or when the folder cannot be written.
    /// </summary>
    public static VideoEncoderStart Start(string path, VideoFormat format, string ffmpeg = "ffmpeg")
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (format.Width <= 0 || format.Height <= 0 || format.Width % 2 != 0 || format.Height % 2 != 0 || format.FramesPerSecond <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(format), "The size must be positive and even, the frame rate positive.");
        }

        path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(path)!;
        var temporary = path + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(folder);
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return VideoEncoderStart.Failed($"The video cannot be written to {folder}: {e.Message}");
        }

        var info = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = false,
            UseShellExecute = false,
        };
        foreach (var argument in Arguments(format, temporary))
        {
            info.ArgumentList.Add(argument);
        }

        try
        {
            var process = Process.Start(info);
            return process is null
                ? VideoEncoderStart.Failed("The video encoder (ffmpeg) could not be started.")
                : VideoEncoderStart.Started(new VideoEncoder(format, path, temporary, process));
        }
        catch (Win32Exception)
        {
            return VideoEncoderStart.Failed("Videos need ffmpeg, which is not installed on this computer.");
        }
    }

    /// <summary>
    /// Queues one frame of <see cref="VideoFormat.Width"/> x <see cref="VideoFormat.Height"/> RGBA
    /// bytes, rows top to bottom (or bottom to top when <see cref="VideoFormat.BottomUp"/>). Answers
    /// false, keeping nothing, when the queue is full or the encoder has stopped: the caller holds
    /// its animation and offers the frame again.
    /// </summary>
    public bool TryAddFrame(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _frameBytes)
        {
            throw new ArgumentException($"A frame is {_frameBytes} bytes; this one is {rgba.Length}.", nameof(rgba));
        }

        if (Volatile.Read(ref _state) != 0 || _failure is not null)
        {
            return false;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(_frameBytes);
        rgba.CopyTo(buffer);
        if (!_frames.Writer.TryWrite(buffer))
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return false;
        }

        FramesAdded++;
        return true;
    }

    /// <summary>True once the encoder has failed; <see cref="FinishAsync"/> then answers why.</summary>
    public bool HasFailed => _failure is not null;

    /// <summary>Waits for every queued frame to be encoded, then moves the video to its place.</summary>
    public async Task<VideoEncoderResult> FinishAsync()
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0)
        {
            throw new InvalidOperationException("The video has already been finished or cancelled.");
        }

        _frames.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
        await _process.WaitForExitAsync().ConfigureAwait(false);
        var errors = await _errors.ConfigureAwait(false);
        Volatile.Write(ref _state, 2);

        var failure = _failure;
        if (failure is null && FramesAdded == 0)
        {
            failure = "The video has no frames.";
        }
        else if (failure is null && _process.ExitCode != 0)
        {
            failure = $"The video encoder stopped with code {_process.ExitCode}: {LastLine(errors)}";
        }

        if (failure is null)
        {
            try
            {
                AtomicFile.Publish(_temporary, OutputPath);
                return VideoEncoderResult.Succeeded(OutputPath, FramesAdded);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = $"The video could not be saved: {e.Message}";
            }
        }

        TryDelete(_temporary);
        return VideoEncoderResult.Failed(failure);
    }

    /// <summary>Stops the encoder and removes what it wrote.</summary>
    public void Cancel()
    {
        if (Interlocked.Exchange(ref _state, 2) == 2)
        {
            return;
        }

        _failure ??= "The video was cancelled.";
        _frames.Writer.TryComplete();
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        _process.WaitForExit();
        TryDelete(_temporary);
    }

    public void Dispose()
    {
        if (Volatile.Read(ref _state) != 2)
        {
            Cancel();
        }

        while (_frames.Reader.TryRead(out var left))
        {
            ArrayPool<byte>.Shared.Return(left);
        }

        _process.Dispose();
    }

    private static IEnumerable<string> Arguments(VideoFormat format, string output)
    {
        string[] input =
        [
            "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba",
            "-s", $"{format.Width}x{format.Height}",
            "-r", format.FramesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-i", "pipe:0",
        ];
        foreach (var argument in input)
        {
            yield return argument;
        }

        if (format.BottomUp)
        {
            yield return "-vf";
            yield return "vflip";
        }

        string[] output264 =
        [
            "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
            "-movflags", "+faststart", "-f", "mp4", output,
        ];
        foreach (var argument in output264)
        {
            yield return argument;
        }
    }

    private async Task WriteFrames()
    {
        var input = _process.StandardInput.BaseStream;
        try
        {
            await foreach (var frame in _frames.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    if (_failure is null)
                    {
                        await input.WriteAsync(frame.AsMemory(0, _frameBytes)).ConfigureAwait(false);
                    }
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(frame);
                }
            }

            await input.FlushAsync().ConfigureAwait(false);
        }
        catch (IOException e)
        {
            // The encoder went away mid-video (a broken pipe); its own message is in its error output.
            _failure ??= $"The video encoder stopped while writing: {e.Message}";
        }
        finally
        {
            try
            {
                input.Close();
            }
            catch (IOException)
            {
                // The pipe is already broken; the failure is recorded above.
            }
        }
    }

    private static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "no message" : lines[^1];
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless and is replaced by the next video of that name.
        }
    }
}
