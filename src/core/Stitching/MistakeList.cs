using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Stitching;

/// <summary>
/// Cells stitched with a wrong colour, oldest first. A cell is listed at most once, so the list is
/// kept as links between cell indices: finding, adding and removing a cell cost the same on a board
/// of any size, and nothing is allocated once the arrays fit the board.
/// </summary>
internal sealed class MistakeList
{
    private const int NotListed = -2;

    private int[] _previous = [];
    private int[] _next = [];
    private int[] _colour = [];
    private int _cellCount;
    private int _width = 1;
    private int _head = -1;
    private int _tail = -1;

    public int Count { get; private set; }

    /// <summary>The oldest listed cell, or -1.</summary>
    public int Oldest => _head;

    public PixelData? Newest => _tail < 0 ? null : Entry(_tail);

    /// <summary>Empties the list and sizes it for a board.</summary>
    public void Reset(int cellCount, int width)
    {
        if (_previous.Length < cellCount)
        {
            _previous = new int[cellCount];
            _next = new int[cellCount];
            _colour = new int[cellCount];
        }

        Array.Fill(_previous, NotListed, 0, cellCount);
        _cellCount = cellCount;
        _width = Math.Max(1, width);
        _head = -1;
        _tail = -1;
        Count = 0;
    }

    /// <summary>Empties the list, in time proportional to its length.</summary>
    public void Clear()
    {
        var cell = _head;
        while (cell >= 0)
        {
            var next = _next[cell];
            _previous[cell] = NotListed;
            cell = next;
        }

        _head = -1;
        _tail = -1;
        Count = 0;
    }

    public bool Contains(int cell) => (uint)cell < (uint)_cellCount && _previous[cell] != NotListed;

    /// <summary>The cell listed after this one, or -1.</summary>
    public int NextOf(int cell) => _next[cell];

    public PixelData Entry(int cell) => new(cell, new CellPosition(cell % _width, cell / _width), _colour[cell]);

    /// <summary>Lists the cell as the newest mistake, moving it there if it was listed already.</summary>
    public void Append(int cell, int colour)
    {
        Remove(cell);
        _colour[cell] = colour;
        _previous[cell] = _tail;
        _next[cell] = -1;
        if (_tail >= 0)
        {
            _next[_tail] = cell;
        }
        else
        {
            _head = cell;
        }

        _tail = cell;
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
        if (previous >= 0)
        {
            _next[previous] = next;
        }
        else
        {
            _head = next;
        }

        if (next >= 0)
        {
            _previous[next] = previous;
        }
        else
        {
            _tail = previous;
        }

        _previous[cell] = NotListed;
        Count--;
        return true;
    }
}
