using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Analysis;

/// <summary>Where an analysed record is written: the record "Data" in the pattern's work-file folder.</summary>
public interface IPatternStore
{
    /// <summary>Writes the record; throws <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) when it cannot.</summary>
    void SavePatternData(int patternId, PatternData data);
}
