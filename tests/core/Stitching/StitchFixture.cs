using System.Numerics;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;

namespace Vostrel.Stitch.Core.Tests.Stitching;

/// <summary>A controller on a small pattern, with its count held until released and every event recorded.</summary>
internal sealed class StitchFixture : IAppLog, IFxPlayer, IPlayerScriptDataSource, IProgressLabel, IDisposable
{
    private readonly ManualResetEventSlim _gate = new(false);
    private Job? _job;

    /// <param name="rows">Pattern rows from the TOP row down, one character per cell: a digit is a colour id, '.' an empty cell.</param>
    /// <param name="stitches">Progress in the same layout ('.' for no stitch); none for a fresh pattern.</param>
    public StitchFixture(string[] rows, string[]? stitches = null, int colours = 0)
    {
        Width = rows[0].Length;
        Height = rows.Length;
        var cells = Parse(rows);
        var palette = new Color32[colours > 0 ? colours : cells.Max() + 1];
        for (var i = 0; i < palette.Length; i++)
        {
            palette[i] = new Color32((byte)(i * 10), 0, 0, 255);
        }

        Pattern = new PatternData(cells, palette, Width, Height);
        Progress = new ProgressData(Width, Height);
        if (stitches is not null)
        {
            Progress.pixels = Parse(stitches);
        }

        Meta = new PatternMeta(7, "test", Width, Height, palette.Length);
        Controller = new StitchController(Scheduler, this, this, this, scheduleJob: Hold);
        Controller.ProgressLabel = this;
        Controller.colorChanged += id => Events.Add($"colorChanged {id}");
        Controller.colorDone += (id, done) => Events.Add($"colorDone {id} {done}");
        Controller.colorSafe += (id, safe) => Events.Add($"colorSafe {id} {safe}");
        Controller.OnCellDrawn += changes =>
        {
            Drawn.Add([.. changes]);
            Events.Add("drawn " + string.Join(",", changes.Select(c => $"{c.Id}:{c.ColorId}")));
        };
        Controller.OnClearCell += changes =>
        {
            Cleared.Add([.. changes]);
            Events.Add("cleared " + string.Join(",", changes.Select(c => $"{c.Id}:{c.ColorId}")));
        };
        Controller.OnWrongCell += mistake => Events.Add(mistake is { } m ? $"wrong {m.Id}:{m.ColorId}" : "wrong none");
        Controller.OnGameComplete += () => Events.Add("complete");
        Controller.onInitted += () => Events.Add("initted");
        Controller.onProgressUpdate += _ => Events.Add("progress");
    }

    public int Width { get; }

    public int Height { get; }

    public PatternData Pattern { get; }

    public ProgressData Progress { get; }

    public PatternMeta Meta { get; }

    public StepScheduler Scheduler { get; } = new();

    public StitchController Controller { get; }

    public List<string> Events { get; } = [];

    public List<PixelData[]> Drawn { get; } = [];

    public List<PixelData[]> Cleared { get; } = [];

    public List<SoundsTypes> Sounds { get; } = [];

    public List<string> LogLines { get; } = [];

    public string? LabelText { get; private set; }

    public PlayerScriptData? ScriptData { get; set; }

    /// <summary>Starts the game and lets the count finish; the recorded events start empty.</summary>
    public StitchFixture Started()
    {
        Controller.SetData(Meta, Pattern, Progress);
        Release();
        Events.Clear();
        Drawn.Clear();
        Cleared.Clear();
        Sounds.Clear();
        return this;
    }

    /// <summary>Lets the held count run, waits for it, and runs the frame that adopts it.</summary>
    public void Release()
    {
        _gate.Set();
        Assert.True(_job!.Complete(TimeSpan.FromSeconds(10)));
        Scheduler.Tick(1.0 / 30);
    }

    /// <summary>Cell index of (x, y) with y counted from the bottom row.</summary>
    public int Cell(int x, int y) => x + y * Width;

    public void Tap(int x, int y) => Controller.DrawPixel(new Vector2(x + 0.5f, y + 0.5f));

    public void Tap(int x, int y, int colour)
    {
        Controller.SetCurrentColor(colour);
        Tap(x, y);
    }

    /// <summary>The progress in the constructor's layout, top row first.</summary>
    public string[] Stitches()
    {
        var rows = new string[Height];
        for (var y = 0; y < Height; y++)
        {
            var row = new char[Width];
            for (var x = 0; x < Width; x++)
            {
                var p = Progress.Map(x, y);
                row[x] = p < 0 ? '.' : (char)('0' + p);
            }

            rows[Height - 1 - y] = new string(row);
        }

        return rows;
    }

    public void Log(string message, LogType type) => LogLines.Add(message);

    public void PlayFx(SoundsTypes sound) => Sounds.Add(sound);

    public void SetText(string text) => LabelText = text;

    public void Dispose()
    {
        _gate.Set();
        _job?.Complete(TimeSpan.FromSeconds(10));
        _gate.Dispose();
    }

    private Job Hold(Action work)
    {
        var gate = _gate;
        _gate.Reset();
        _job = Job.Schedule(() =>
        {
            gate.Wait();
            work();
        });
        return _job;
    }

    // Rows are written top first; cell numbering puts row 0 at the bottom.
    private static int[] Parse(string[] rows)
    {
        var width = rows[0].Length;
        var cells = new int[width * rows.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            var y = rows.Length - 1 - r;
            for (var x = 0; x < width; x++)
            {
                var ch = rows[r][x];
                cells[x + y * width] = ch == '.' ? -1 : ch - '0';
            }
        }

        return cells;
    }
}
