using Vostrel.Stitch.Core.Analysis;

namespace Vostrel.Stitch.Core.Tests.Analysis;

/// <summary>Answers every short code with a transparent placeholder and counts the requests.</summary>
internal sealed class CountingPictureSource : IPatternPictureSource
{
    public List<string> Requests { get; } = [];

    public PatternPicture? GetImage(string imageShortCode, int preferWidth, int preferHeight)
    {
        Requests.Add(imageShortCode);
        return new PatternPicture(preferWidth, preferHeight);
    }
}
