using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Tests.Board;

internal static class BoardFixtures
{
    public static readonly Color32 Red = new(255, 0, 0, 255);
    public static readonly Color32 Blue = new(0, 0, 255, 255);
    public static readonly Color32 LightGrey = new(200, 200, 200, 255);

    /// <summary>
    /// A 3 x 2 pattern. Bottom row (row 0): red, blue, empty; top row (row 1): light grey, red, blue.
    /// </summary>
    public static PatternData Tiny() => new([0, 1, -1, 2, 0, 1], [Red, Blue, LightGrey], 3, 2);
}
