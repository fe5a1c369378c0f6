using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Stitching;

/// <summary>
/// The initial count of a game: per-colour states, the number of cells to stitch, the correct
/// stitches and the mistakes, worked out from a pattern and the player's progress. It runs on a
/// worker thread into an instance the main thread does not read until the job has ended.
/// </summary>
public sealed class StitchCount
{
    private ColorState?[] _statePool = [];

    /// <summary>Non-empty cells of the pattern.</summary>
    public int PixelsToDraw { get; private set; }

    /// <summary>Cells stitched with their own colour.</summary>
    public int CorrectPixels { get; private set; }

    /// <summary>Cells whose pattern colour lies outside the palette; they are treated as empty.</summary>
    public int OutOfPaletteCells { get; private set; }

    public int MistakeCount => Mistakes.Count;

    /// <summary>State per colour id; null for a colour no cell needs.</summary>
    internal ColorState?[] States { get; private set; } = [];

    /// <summary>Colour ids in the order the count first met them.</summary>
    internal List<int> ColorOrder { get; } = [];

    internal MistakeList Mistakes { get; } = new();

    /// <summary>Counts a pattern against its progress; both must cover the same cells.</summary>
    public void Run(PatternData pattern, ProgressData progress)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(progress);
        var cells = pattern.Pixels;
        var stitches = progress.pixels;
        if (stitches.Length != cells.Length)
        {
            throw new ArgumentException($"The progress has {stitches.Length} cells and the pattern {cells.Length}.", nameof(progress));
        }

        Prepare(pattern.Palette.Length, cells.Length, pattern.Width);
        var states = States;
        var mistakes = Mistakes;
        var colours = states.Length;
        int toDraw = 0, correct = 0, outside = 0;
        for (var i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (c < 0)
            {
                continue;
            }

            if (c >= colours)
            {
                outside++;
                continue;
            }

            var state = states[c] ?? Meet(c);
            toDraw++;
            state.PixelsToDraw++;
            var p = stitches[i];
            if (p == c)
            {
                correct++;
                state.CurrentDrawn++;
            }
            else
            {
                state.Done = false;
                if (p != -1)
                {
                    mistakes.Append(i, p);
                }
            }
        }

        PixelsToDraw = toDraw;
        CorrectPixels = correct;
        OutOfPaletteCells = outside;
    }

    /// <summary>Forgets every count, keeping the arrays for the next run.</summary>
    internal void Clear()
    {
        Array.Clear(States);
        ColorOrder.Clear();
        Mistakes.Clear();
        PixelsToDraw = 0;
        CorrectPixels = 0;
        OutOfPaletteCells = 0;
    }

    private void Prepare(int colours, int cellCount, int width)
    {
        if (States.Length != colours)
        {
            States = new ColorState?[colours];
        }
        else
        {
            Array.Clear(States);
        }

        if (_statePool.Length < colours)
        {
            Array.Resize(ref _statePool, colours);
        }

        ColorOrder.Clear();
        Mistakes.Reset(cellCount, width);
    }

    private ColorState Meet(int colour)
    {
        var state = _statePool[colour] ??= new ColorState();
        state.PixelsToDraw = 0;
        state.CurrentDrawn = 0;
        state.Done = true;
        States[colour] = state;
        ColorOrder.Add(colour);
        return state;
    }
}
