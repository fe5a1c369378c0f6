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
        ReadOnlySpan<int> cells = pattern.Pixels;
        ReadOnlySpan<int> stitches = progress.pixels;
        if (stitches.Length != cells.Length)
        {
            throw new ArgumentException($"The progress has {stitches.Length} cells and the pattern {cells.Length}.", nameof(progress));
        }

        var colours = pattern.Palette.Length;
        Prepare(colours);
        Span<int> toDrawPerColour = colours <= 256 ? stackalloc int[colours] : new int[colours];
        Span<int> drawnPerColour = colours <= 256 ? stackalloc int[colours] : new int[colours];
        Span<int> order = colours <= 256 ? stackalloc int[colours] : new int[colours];
        toDrawPerColour.Clear();
        drawnPerColour.Clear();
        var met = 0;
        stitches = stitches[..cells.Length];
        var wrongCells = Mistakes.BeginBuild(cells.Length, pattern.Width);
        int toDraw = 0, correct = 0, outside = 0, wrong = 0;
        for (var i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if ((uint)c >= (uint)colours)
            {
                outside += c >= 0 ? 1 : 0;
                continue;
            }

            if (toDrawPerColour[c]++ == 0)
            {
                order[met++] = c;
            }

            // Right, wrong and absent stitches follow no pattern a processor could predict, so they
            // are counted without branches: every cell is written as a mistake and kept only if it is one.
            var stitch = stitches[i];
            var right = stitch == c ? 1 : 0;
            drawnPerColour[c] += right;
            correct += right;
            toDraw++;
            wrongCells[wrong] = i;
            wrong += (1 - right) & (stitch != -1 ? 1 : 0);
        }

        foreach (var c in order[..met])
        {
            ColorOrder.Add(c);
            var state = _statePool[c] ??= new ColorState();
            state.PixelsToDraw = toDrawPerColour[c];
            state.CurrentDrawn = drawnPerColour[c];
            state.Done = state.CurrentDrawn == state.PixelsToDraw;
            States[c] = state;
        }

        Mistakes.EndBuild(wrong, stitches);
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

    private void Prepare(int colours)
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
    }
}
