/*
 * Serves pattern and progress records from dictionaries that the tests fill; an unknown id reads
 * as null, and Save only counts, which shows whether the analysis asked for one.
 */
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests.Analysis;

internal sealed class FakeLibrary : IPatternLibrary
{
    public Dictionary<int, PatternData> Data { get; } = [];

    public Dictionary<int, ProgressData> Progress { get; } = [];

    public int Saves { get; private set; }

    public PatternData? GetPatternData(int patternId) => Data.GetValueOrDefault(patternId);

    public ProgressData? GetProgressData(int patternId) => Progress.GetValueOrDefault(patternId);

    public void Save() => Saves++;
}
