using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Stitching;

/// <summary>
/// Cells stitched with a wrong colour, oldest first. A cell is listed at most once, so the list is
/// kept as links between cell indices (a ring through one extra anchor slot): finding, adding and
/// removing a cell cost the same on a board of any size, and nothing is allocated once the arrays
/// fit the board.
/// </summary>
internal sealed class MistakeList
{
    private const int NotListed = -2;

    private int[] _previous = [NotListed];
    private int[] _next = [0];
    private int[] _colour = [0];
    private int[] _scratch = [];
    private int _anchor;
    private int _width = 1;

    public MistakeList()
    {
        Reset(0, 1);
    }

    public int Count { get; private set; }

    /// <summary>The oldest listed cell, or -1.</summary>
    public int Oldest => Outside(_next[_anchor]);

    public PixelData? Newest => Count == 0 ? null : Entry(_previous[_anchor]);

    /// <summary>Empties the list and sizes it for a board.</summary>
    public void Reset(int cellCount, int width)
    {
        Size(cellCount, width);
        Array.Fill(_previous, NotListed, 0, cellCount);
        Close(_anchor, 0);
    }

    /// <summary>Empties the list, in time proportional to its length.</summary>
    public void Clear()
    {
        var cell = _next[_anchor];
        while (cell != _anchor)
        {
            var next = _next[cell];
            _previous[cell] = NotListed;
            cell = next;
        }

        Close(_anchor, 0);
    }

    public bool Contains(int cell) => (uint)cell < (uint)_anchor && _previous[cell] != NotListed;

    /// <summary>The cell listed after this one, or -1.</summary>
    public int NextOf(int cell) => Outside(_next[cell]);

    public PixelData Entry(int cell) => new(cell, new CellPosition(cell % _width, cell / _width), _colour[cell]);

    /// <summary>Lists the cell as the newest mistake, moving it there if it was listed already.</summary>
    public void Append(int cell, int colour)
    {
        Remove(cell);
        var tail = _previous[_anchor];
        _colour[cell] = colour;
        _next[tail] = cell;
        _previous[cell] = tail;
        _next[cell] = _anchor;
        _previous[_anchor] = cell;
        Count++;
    }

    public bool Remove(int cell)
    {
        if (!Contains(cell))
        {
            return false;
        }

        var previous = _previous[cell];
        var next = _next[cell];
        _next[previous] = next;
        _previous[next] = previous;
        _previous[cell] = NotListed;
        Count--;
        return true;
    }

    /// <summary>
    /// Starts building the list from a whole board: the caller writes the mistaken cells, in cell
    /// order, into the returned span and passes their number to <see cref="EndBuild"/>.
    /// </summary>
    public Span<int> BeginBuild(int cellCount, int width)
    {
        Size(cellCount, width);
        if (_scratch.Length < cellCount + 1)
        {
            _scratch = new int[cellCount + 1];
        }

        // One slot beyond the board, so that a caller may write a cell before deciding to keep it.
        return _scratch.AsSpan(0, cellCount + 1);
    }

    /// <summary>Links the first <paramref name="count"/> cells written since <see cref="BeginBuild"/>, with their stitched colours.</summary>
    public void EndBuild(int count, ReadOnlySpan<int> stitches)
    {
        var cellCount = _anchor;
        Array.Fill(_previous, NotListed, 0, cellCount);
        var cells = _scratch.AsSpan(0, count);
        var tail = cellCount;
        foreach (var cell in cells)
        {
            _next[tail] = cell;
            _previous[cell] = tail;
            _colour[cell] = stitches[cell];
            tail = cell;
        }

        Close(tail, count);
    }

    private void Size(int cellCount, int width)
    {
        if (_previous.Length < cellCount + 1)
        {
            _previous = new int[cellCount + 1];
            _next = new int[cellCount + 1];
            _colour = new int[cellCount + 1];
        }

        _anchor = cellCount;
        _width = Math.Max(1, width);
    }

    // Links the tail back to the anchor; with the anchor as tail the list is empty.
    private void Close(int tail, int count)
    {
        _next[tail] = _anchor;
        _previous[_anchor] = tail;
        if (count == 0)
        {
            _next[_anchor] = _anchor;
        }

        Count = count;
    }

    private int Outside(int cell) => cell == _anchor ? -1 : cell;
}
