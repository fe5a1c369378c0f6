namespace Vostrel.Stitch.Core.Stitching;

/// <summary>The analytics events the stitch controller sends.</summary>
public interface IStitchAnalytics
{
    /// <summary>A tip paid for by an advert; <paramref name="progress"/> is the pattern's percentage.</summary>
    void LogGetRewardedTips(string type, int progress, int patternId);
}
