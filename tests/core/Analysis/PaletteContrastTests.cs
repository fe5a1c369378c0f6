/*
 * Checks that ColorContrast picks the more visible of black and white ink, first on single colours
 * with known ratios, then on each palette colour the analysis produces for the shipped catalogue.
 * The second test calls PatternAnalysis.Run directly, without harness or frames.
 */
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Content;
using Vostrel.Stitch.Core.Tests.Content;

namespace Vostrel.Stitch.Core.Tests.Analysis;

public class PaletteContrastTests
{
    /// <summary>
    /// Greys 116 and 119 lie on either side of the switch: the first takes white ink at 4.67, the
    /// second black at 4.69.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 0, 21f)]
    [InlineData(0, 0, 0, 255, 21f)]
    [InlineData(116, 116, 116, 255, 4.67f)]
    [InlineData(119, 119, 119, 0, 4.69f)]
    [InlineData(220, 60, 50, 0, 4.74f)]
    [InlineData(255, 255, 0, 0, 19.56f)]
    [InlineData(0, 0, 255, 255, 8.59f)]
    public void The_ink_is_the_one_of_black_and_white_that_stands_out_more(byte r, byte g, byte b, byte ink, float ratio)
    {
        var background = new Color32(r, g, b, 255);
        var chosen = ColorContrast.InkOn(background);
        Assert.Equal(new Color32(ink, ink, ink, 255), chosen);
        // The expected ratios are rounded to two decimals, hence the tolerance.
        Assert.Equal(ratio, ColorContrast.Ratio(chosen, background), 0.02f);
    }

    // The palette numbers are drawn in the ink of their swatch: on every colour of every shipped
    // pattern, as the analysis makes its palette, they must stay readable.
    [Fact]
    public void The_numbers_reach_a_legible_contrast_on_every_swatch_of_the_shipped_catalogue()
    {
        var catalogue = SeedCatalogue.Load(RepositoryContent.Folder);
        var problems = new List<string>();
        int swatches = 0;
        foreach (var meta in catalogue.Patterns.patternsMeta)
        {
            var picture = Picture.Load(catalogue.PicturePath(meta.PatternId)!);
            var result = PatternAnalysis.Run(picture, meta.Width, meta.Height, meta.ColorsAmount);
            Assert.True(result.Status == QuantizeStatus.Ok, $"pattern {meta.PatternId}: {result.Status}");
            foreach (var colour in result.Colors)
            {
                swatches++;
                var ratio = ColorContrast.Ratio(ColorContrast.InkOn(colour), colour);
                if (ratio < ColorContrast.LegibleRatio)
                {
                    // Collected rather than asserted here, so one run lists all the failing
                    // swatches.
                    problems.Add($"pattern {meta.PatternId}: {colour} at {ratio:0.00}:1");
                }
            }
        }

        // Keeps the test from passing on nothing: an empty catalogue gives 0 > 0, which fails.
        Assert.True(swatches > catalogue.Patterns.patternsMeta.Count * 2);
        Assert.Empty(problems);
    }
}
