using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Analysis;

namespace Vostrel.Stitch.Core.Tests.Analysis;

public class RescaleTests
{
    // Grey levels, picture rows top first; results in cell order (bottom row first).
    public static TheoryData<string, int[][], int, int, int[]> Cases => new()
    {
        // 3 is not below half of 6: nearest, rx = 2, ry = 1.5, rows picked from the bottom (0 and trunc 1.5 = 1).
        { "nearest_non_square", [[9, 9, 9, 9, 9, 9], [1, 2, 3, 4, 5, 6], [10, 20, 30, 40, 50, 60]], 3, 2, [10, 30, 50, 1, 3, 5] },
        // Growing: nearest, each source pixel repeated.
        { "nearest_growing", [[1, 2], [3, 4]], 4, 2, [3, 3, 4, 4, 1, 1, 2, 2] },
        // 2 is below half of 6: bilinear, rx = 2.5, ry = 0.5.
        { "bilinear", [[50, 0, 20, 40, 0, 0], [0, 0, 100, 200, 0, 0]], 2, 2, [0, 150, 25, 90] },
        // A one-row picture: ry would point at a second row that does not exist; the only row is used.
        { "bilinear_one_row", [[0, 100, 200, 250, 0, 0]], 2, 2, [0, 225, 0, 225] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RescaleSamplesFromTheBottomRow(string name, int[][] rowsTopFirst, int width, int height, int[] expected)
    {
        Assert.NotEmpty(name);
        var picture = new Picture(rowsTopFirst[0].Length, rowsTopFirst.Length);
        for (var y = 0; y < rowsTopFirst.Length; y++)
        {
            for (var x = 0; x < rowsTopFirst[y].Length; x++)
            {
                var v = (byte)rowsTopFirst[y][x];
                picture.SetPixel(x, y, new Color32(v, v, v, 255));
            }
        }

        var result = PatternTexture.Rescale(picture, width, height);

        Assert.Equal(expected, result.Select(c => (int)c.r));
        Assert.All(result, c => Assert.Equal((c.r, c.r, 255), (c.g, c.b, c.a)));
    }
}
