using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Analysis;

/// <summary>What the analysis needs from the library controller.</summary>
public interface IPatternLibrary
{
    /// <summary>The pattern's analysed record, cached or stored, or null.</summary>
    PatternData? GetPatternData(int patternId);

    /// <summary>The pattern's progress record, cached or stored, or null.</summary>
    ProgressData? GetProgressData(int patternId);

    /// <summary>Saves the current pattern's records (after the analysis corrected its colour count).</summary>
    void Save();
}
