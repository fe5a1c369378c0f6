/*
 * Checks that the number on a palette swatch can be read on its colour. The first test gives
 * PaletteColor single colours with known contrast ratios; the second runs the pattern analysis on
 * the shipped pictures and measures each colour it yields. Both read the ink that SetColor chose
 * and measure it with Contrast.Ratio.
 */
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Content;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Screen;

public class PaletteContrastTests
{
    // A swatch draws its number in the ink it chose; a grey-level rule picks white on red
    // (220, 60, 50), where white reaches only 4.43:1.
    [Theory]
    [InlineData(255, 255, 255, 0, 21f)]
    [InlineData(0, 0, 0, 255, 21f)]
    [InlineData(116, 116, 116, 255, 4.67f)]
    [InlineData(119, 119, 119, 0, 4.69f)]
    [InlineData(220, 60, 50, 0, 4.74f)]
    [InlineData(0, 0, 255, 255, 8.59f)]
    public void A_swatch_draws_its_number_in_whichever_of_black_and_white_stands_out_more(byte r, byte g, byte b, byte ink, float ratio)
    {
        var swatch = new Color32(r, g, b, 255);
        var entry = new PaletteColor();
        entry.SetColor(swatch, null);
        // Black takes over between the greys 116 and 119: white still wins on 116 with 4.67, black
        // on 119 with 4.69.
        Assert.Equal(new Color32(ink, ink, ink, 255), entry.Ink);
        // The expected ratios are rounded to two decimals, hence the tolerance.
        Assert.Equal(ratio, Contrast.Ratio(entry.Ink, swatch), 0.02f);
    }

    // On every colour of every shipped pattern, as the analysis makes its palette, the number reads.
    [Fact]
    public void The_numbers_reach_a_contrast_of_4_5_to_1_on_every_swatch_of_the_shipped_catalogue()
    {
        var catalogue = SeedCatalogue.Load(Path.Combine(RepositoryRoot(), "content"));
        var entry = new PaletteColor();
        // Failures are collected so that one run names all the unreadable swatches, not just the
        // first.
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
                entry.SetColor(colour, null);
                var ratio = Contrast.Ratio(entry.Ink, colour);
                if (ratio < Contrast.Text)
                {
                    problems.Add($"pattern {meta.PatternId}: {colour} at {ratio:0.00}:1");
                }
            }
        }

        // Without this, an empty catalogue or empty palettes would pass, as there would be nothing
        // to complain about. It asks for more than two colours per pattern on average.
        Assert.True(swatches > catalogue.Patterns.patternsMeta.Count * 2);
        Assert.Empty(problems);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding the solution file, so the
    /// working directory does not matter. Throws if the top is reached without finding it.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vostrel.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no repository above the tests");
    }
}
