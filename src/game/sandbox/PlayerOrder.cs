using System.Numerics;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Sandbox;

/// <summary>
/// The order a player stitches a pattern in: the board in bands of rows from the top, in each band
/// the colours from the most used, and every run of a colour in a row as one drag (a single cell a tap).
/// </summary>
public static class PlayerOrder
{
    /// <summary>Rows a player works on before moving the board down.</summary>
    public const int BandRows = 12;

    /// <summary>One drag (or tap, for a run of one) in one colour over cell centres, in cells.</summary>
    public readonly record struct Stroke(int ColorId, Vector2[] Cells);

    public static IEnumerable<Stroke> Strokes(PatternData pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        int width = pattern.Width, height = pattern.Height;
        for (var top = height - 1; top >= 0; top -= BandRows)
        {
            var bottom = Math.Max(0, top - BandRows + 1);
            var counts = new Dictionary<int, int>();
            for (var y = bottom; y <= top; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var c = pattern.Pixels[x + (y * width)];
                    if (c >= 0)
                    {
                        counts[c] = counts.GetValueOrDefault(c) + 1;
                    }
                }
            }

            foreach (var colour in counts.OrderByDescending(p => p.Value).ThenBy(p => p.Key).Select(p => p.Key))
            {
                for (var y = top; y >= bottom; y--)
                {
                    var x = 0;
                    while (x < width)
                    {
                        if (pattern.Pixels[x + (y * width)] != colour)
                        {
                            x++;
                            continue;
                        }

                        var start = x;
                        while (x < width && pattern.Pixels[x + (y * width)] == colour)
                        {
                            x++;
                        }

                        var run = new Vector2[x - start];
                        for (var i = 0; i < run.Length; i++)
                        {
                            run[i] = new Vector2(start + i + 0.5f, y + 0.5f);
                        }

                        yield return new Stroke(colour, run);
                    }
                }
            }
        }
    }
}
