namespace Vostrel.Stitch.Core.Records;

/// <summary>Per-pattern state kept on the backend.</summary>
public sealed class PatternExtraState
{
    public int id;

    /// <summary>The completion reward for this pattern has been given.</summary>
    public bool completed;

    public bool adsRemoved;

    /// <summary>Colour ids of this pattern protected by a shield.</summary>
    public List<int> colorsDefended = [];
}
