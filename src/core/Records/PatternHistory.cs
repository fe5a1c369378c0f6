namespace Vostrel.Stitch.Core.Records;

/// <summary>The order in which cells were stitched, for the replay of a completed pattern.</summary>
public sealed class PatternHistory
{
    /// <summary>Per cell: sequence number of its latest stitch, -1 when its stitch was taken away.</summary>
    public List<int> cellsOrder = [];

    /// <summary>The next sequence number to hand out.</summary>
    public int counter;

    public PatternHistory()
    {
    }

    public PatternHistory(int width, int height)
    {
        var count = width * height;
        cellsOrder = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            cellsOrder.Add(i);
        }
    }

    /// <summary>A copy that later stitches on this one leave as it is (for a save written meanwhile).</summary>
    public PatternHistory Copy() => new() { cellsOrder = [.. cellsOrder], counter = counter };
}
