/*
 * Names banner positions as strings; PositionList holds the two screen edges and omits None.
 */
namespace Vostrel.Stitch.Engagement;

/// <summary>Where a banner sits.</summary>
public static class AdsPositions
{
    public const string None = "None";
    public const string Bottom = "Bottom";
    public const string Top = "Top";

    public static readonly IReadOnlyList<string> PositionList = [Bottom, Top];
}
