/*
 * Keeps what an analysis callback delivered: how often it was called and the data of the latest
 * call.
 */
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests.Analysis;

internal sealed class AnalysisAnswer
{
    public int Calls { get; private set; }

    public bool Called => Calls > 0;

    public PatternData? Data { get; private set; }

    public void Record(PatternData? data)
    {
        Calls++;
        Data = data;
    }
}
