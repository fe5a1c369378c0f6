/*
 * Keeps saved patterns in a dictionary, the latest per id, or throws before storing anything while
 * Fail is set.
 */
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests.Analysis;

internal sealed class MemoryPatternStore : IPatternStore
{
    public Dictionary<int, PatternData> Saved { get; } = [];

    public bool Fail { get; set; }

    public void SavePatternData(int patternId, PatternData data)
    {
        if (Fail)
        {
            throw new IOException("disk full");
        }

        Saved[patternId] = data;
    }
}
