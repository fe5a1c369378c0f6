namespace Vostrel.Stitch.Core.Records;

/// <summary>Catalogue entries of patterns, as delivered by the backend.</summary>
public sealed class PatternsList
{
    public List<PatternMeta> patternsMeta = [];
}
