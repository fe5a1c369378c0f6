using System.Diagnostics;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests.Analysis;

/// <summary>A pattern analysis service in its own temporary folder, stepped frame by frame.</summary>
internal sealed class AnalysisHarness : IDisposable
{
    private const double FrameSeconds = 1.0 / 30.0;

    public AnalysisHarness(Func<AnalysisHarness, IPatternPictureSource>? pictures = null)
    {
        Folder = Directory.CreateTempSubdirectory("analysis-tests-").FullName;
        Pictures = pictures?.Invoke(this) ?? new FolderPictureSource([Folder], MainThread, AppLog);
        Texture = new PatternTexture(Pictures, Library, Store, Scheduler, AppLog, DebugLog);
    }

    public string Folder { get; }

    public StepScheduler Scheduler { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public RecordingLog AppLog { get; } = new();

    public RecordingLog DebugLog { get; } = new();

    public FakeLibrary Library { get; } = new();

    public MemoryPatternStore Store { get; } = new();

    public IPatternPictureSource Pictures { get; }

    public PatternTexture Texture { get; }

    public long Frames { get; private set; }

    public void WritePicture(int patternId, Picture picture) =>
        File.WriteAllBytes(Path.Combine(Folder, $"{patternId}.png"), picture.EncodePng());

    public void Frame()
    {
        MainThread.Drain();
        Scheduler.Tick(FrameSeconds);
        Frames++;
    }

    /// <summary>
    /// Runs frames until the condition holds, at most <paramref name="maxFrames"/>; a frame lasts at
    /// least a millisecond of real time so worker jobs get to run however busy the machine is.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3_000)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < maxFrames && clock.Elapsed < TimeSpan.FromSeconds(30); i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
            Thread.Sleep(1);
        }

        return condition();
    }

    /// <summary>Fetches the preview and waits until its file has been decoded.</summary>
    public PatternPicture LoadPreview(PatternMeta meta)
    {
        var preview = Texture.GetPreview(meta, false) ?? throw new InvalidOperationException("no preview");
        Assert.True(RunUntil(() => preview.IsLoaded), "the preview never arrived");
        return preview;
    }

    /// <summary>Starts an analysis and runs frames until it answers (or gives up).</summary>
    public AnalysisAnswer Analyse(PatternMeta meta, Picture? preview = null, bool repeat = true, int maxFrames = 3_000)
    {
        var answer = new AnalysisAnswer();
        Texture.CreatePatternData(meta, data => answer.Record(data), preview, repeat);
        RunUntil(() => answer.Called, maxFrames);
        // Nothing else may arrive afterwards.
        for (var i = 0; i < 5; i++)
        {
            Frame();
        }

        return answer;
    }

    public void Dispose()
    {
        Scheduler.StopAll();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
