using System.Numerics;
using System.Runtime.InteropServices;
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Stitching;

// Taps, drags and colour choices, and the queue that holds them back while the initial count runs.
public sealed partial class StitchController
{
    private readonly List<QueuedInput> _queue = [];
    private readonly List<Vector2> _queuedPositions = [];
    private readonly List<PixelData> _queuedCells = [];
    private int _queueVersion;

    /// <summary>Calls held back until the initial count has finished.</summary>
    public int QueuedInputCount => _queue.Count;

    /// <summary>Selects a colour, or the eraser with -1; a finished colour moves the selection on to an unfinished one.</summary>
    public void SetCurrentColor(int colorId)
    {
        if (Hold(new QueuedInput(QueuedInputKind.SelectColor, 0, 0, 0, 0, colorId)))
        {
            return;
        }

        if (colorId == -1)
        {
            ColorSelected(-1);
            return;
        }

        if (colorId < 0 || colorId >= TotalColors)
        {
            return;
        }

        if (IsColorDone(colorId))
        {
            for (var next = colorId + 1; next < TotalColors; next++)
            {
                if (!IsColorDone(next))
                {
                    // Moving on to a later colour keeps the armed booster.
                    ColorSelected(next);
                    return;
                }
            }

            var earlier = FindUnfinishedBelow(colorId);
            if (earlier >= 0)
            {
                colorId = earlier;
            }
        }

        CurrentBooster = Boosters.BoosterType.None;
        ColorSelected(colorId);
    }

    // A shield protects one colour of one pattern, so the flag is read again for every colour.
    private void ColorSelected(int colorId)
    {
        CurrentColorId = colorId;
        colorChanged?.Invoke(colorId);
        UpdateColorSafe();
    }

    /// <summary>A tap at a board position in cells: x from the left edge, y from the bottom edge.</summary>
    public void DrawPixel(Vector2 position)
    {
        if (Hold(new QueuedInput(QueuedInputKind.Tap, position.X, position.Y, 0, 0, 0)) || CurrentData is not { } data)
        {
            return;
        }

        if (position.X >= data.Width || position.Y >= data.Height)
        {
            return;
        }

        var column = (int)MathF.Truncate(position.X);
        var row = (int)MathF.Truncate(position.Y);
        var cellCount = data.Pixels.Length;
        var index = column + row * data.Width;

        // Left of or below the board (or not a number) is outside too; without this a negative
        // column would wrap onto the row below.
        if (!(position.X >= 0) || !(position.Y >= 0) || (uint)index >= (uint)cellCount)
        {
            _log.Log($"{index} and {cellCount}", LogType.Log);
            return;
        }

        if (IsEmptyCell(data, index))
        {
            return;
        }

        _lastCell = index;
        var buffers = RentBuffers();
        try
        {
            buffers.Proposed.Add(new PixelData(index, new CellPosition(column, row), CurrentColorId));
            ApplyBooster(CollectionsMarshal.AsSpan(buffers.Proposed), buffers);
        }
        finally
        {
            ReturnBuffers(buffers);
        }
    }

    /// <summary>The positions a drag passed over since the last report, in cells, in order; applied as one batch.</summary>
    public void DragingPixels(ReadOnlySpan<Vector2> positions)
    {
        if (!taskCompleted)
        {
            if (_counting)
            {
                _queue.Add(new QueuedInput(QueuedInputKind.Drag, 0, 0, _queuedPositions.Count, positions.Length, 0));
                foreach (var position in positions)
                {
                    _queuedPositions.Add(position);
                }
            }

            return;
        }

        if (CurrentData is not { } data)
        {
            return;
        }

        var buffers = RentBuffers();
        try
        {
            var width = data.Width;
            var height = data.Height;
            var colour = CurrentColorId;
            var lenient = EasyMode;
            var precise = _preciseGrid;
            foreach (var position in positions)
            {
                var fx = MathF.Floor(position.X);
                var fy = MathF.Floor(position.Y);

                // Compared as floats so that a position far off the board cannot overflow the index.
                if (!(fx >= 0) || !(fy >= 0) || fx >= width || fy >= height)
                {
                    continue;
                }

                var column = (int)fx;
                var row = (int)fy;
                var index = column + row * width;
                if (index == _lastCell || IsEmptyCell(data, index))
                {
                    continue;
                }

                var dx = position.X - (fx + 0.5f);
                var dy = position.Y - (fy + 0.5f);
                var distance = MathF.Sqrt(dx * dx + dy * dy);

                // A drag that only grazes a cell stitches it only with its own colour, or erases it.
                if (!(distance < precise || lenient) && colour != -1 && colour != data.Pixels[index])
                {
                    continue;
                }

                _lastCell = index;
                buffers.Proposed.Add(new PixelData(index, new CellPosition(column, row), colour));
            }

            ApplyBooster(CollectionsMarshal.AsSpan(buffers.Proposed), buffers);
        }
        finally
        {
            ReturnBuffers(buffers);
        }
    }

    /// <summary>Applies the current booster to a list of proposed changes, then the change rules.</summary>
    public void BoostDraw(ReadOnlySpan<PixelData> cells)
    {
        if (!taskCompleted)
        {
            if (_counting)
            {
                _queue.Add(new QueuedInput(QueuedInputKind.Boost, 0, 0, _queuedCells.Count, cells.Length, 0));
                foreach (var cell in cells)
                {
                    _queuedCells.Add(cell);
                }
            }

            return;
        }

        var buffers = RentBuffers();
        try
        {
            ApplyBooster(cells, buffers);
        }
        finally
        {
            ReturnBuffers(buffers);
        }
    }

    /// <summary>Takes away the stitches of the <paramref name="amount"/> oldest mistakes, as one batch.</summary>
    public void UnstichSeveral(int amount)
    {
        if (Hold(new QueuedInput(QueuedInputKind.Unstitch, 0, 0, 0, 0, amount)))
        {
            return;
        }

        var buffers = RentBuffers();
        try
        {
            var mistakes = _live.Mistakes;
            var changes = buffers.Changes;
            var take = Math.Min(mistakes.Count, amount);
            BatchBooster = Boosters.BoosterType.Cleaners;
            for (var cell = mistakes.Oldest; cell >= 0 && changes.Count < take; cell = mistakes.NextOf(cell))
            {
                var mistake = mistakes.Entry(cell);
                mistake.ColorId = -1;
                changes.Add(mistake);
            }

            ProcessDrawnPixels(buffers);
        }
        finally
        {
            ReturnBuffers(buffers);
        }
    }

    // Queues a call while the count runs; true when the call must not go on now.
    private bool Hold(QueuedInput input)
    {
        if (taskCompleted)
        {
            return false;
        }

        if (_counting)
        {
            _queue.Add(input);
        }

        return true;
    }

    private void ReplayQueue()
    {
        var version = _queueVersion;
        for (var i = 0; i < _queue.Count && version == _queueVersion; i++)
        {
            var input = _queue[i];
            switch (input.Kind)
            {
                case QueuedInputKind.SelectColor:
                    SetCurrentColor(input.Value);
                    break;
                case QueuedInputKind.Tap:
                    DrawPixel(new Vector2(input.X, input.Y));
                    break;
                case QueuedInputKind.Drag:
                    DragingPixels(CollectionsMarshal.AsSpan(_queuedPositions).Slice(input.Start, input.Count));
                    break;
                case QueuedInputKind.Boost:
                    BoostDraw(CollectionsMarshal.AsSpan(_queuedCells).Slice(input.Start, input.Count));
                    break;
                case QueuedInputKind.Unstitch:
                    UnstichSeveral(input.Value);
                    break;
            }
        }

        if (version == _queueVersion)
        {
            ClearQueue();
        }
    }

    private void ClearQueue()
    {
        _queue.Clear();
        _queuedPositions.Clear();
        _queuedCells.Clear();
        _queueVersion++;
    }

    private bool IsColorDone(int colorId)
    {
        var states = _live.States;

        // A colour no cell uses has no state and counts as done.
        return (uint)colorId >= (uint)states.Length || states[colorId] is not { } state || state.Done;
    }

    private int FindUnfinishedBelow(int colorId)
    {
        if (doneDownBehaviour)
        {
            for (var id = colorId - 1; id >= 0; id--)
            {
                if (!IsColorDone(id))
                {
                    return id;
                }
            }
        }
        else
        {
            for (var id = 0; id < colorId; id++)
            {
                if (!IsColorDone(id))
                {
                    return id;
                }
            }
        }

        return -1;
    }

    private bool IsEmptyCell(PatternData data, int index) => (uint)data.Pixels[index] >= (uint)TotalColors;
}
