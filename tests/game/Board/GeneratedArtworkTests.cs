/*
 * Reads the asset files from the build output and checks their counts, names, formats and pixel or
 * sample contents. A failure here points at the artwork itself, before a board or screen test
 * trips over it.
 */
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Audio;

namespace Vostrel.Stitch.Tests.Board;

/// <summary>The artwork the board and the stitching screen load by name is present and usable.</summary>
public class GeneratedArtworkTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void TheGlyphAtlasHasAGlyphInEachOfItsHundredCellsAndNothingOnTheirEdges()
    {
        var atlas = Picture.Load(Path.Combine(Assets, "board", "glyphs.png"));
        Assert.Equal(640, atlas.Width);
        Assert.Equal(640, atlas.Height);
        for (var id = 0; id < 100; id++)
        {
            // Ten cells of 64 pixels per row: id 23 starts at x = 3 * 64 = 192, y = 2 * 64 = 128.
            int x0 = id % 10 * 64, y0 = id / 10 * 64, inked = 0, onEdge = 0;
            for (var y = 0; y < 64; y++)
            {
                for (var x = 0; x < 64; x++)
                {
                    if (atlas.GetPixel(x0 + x, y0 + y).a > 128)
                    {
                        inked++;
                        // Counts ink in a border two pixels wide, at 0, 1, 62 and 63, where it
                        // could bleed into the neighbouring glyph when the atlas is sampled.
                        onEdge += x < 2 || y < 2 || x > 61 || y > 61 ? 1 : 0;
                    }
                }
            }

            Assert.True(inked > 80, $"glyph {id} has only {inked} inked pixels");
            Assert.Equal(0, onEdge);
        }
    }

    [Theory]
    [InlineData("Light")]
    [InlineData("Dark")]
    public void ThePaletteNumbersAreOnePicturePerColourIdInNameOrder(string variant)
    {
        // Directory order is not guaranteed, so the names are sorted; with three digits each,
        // ordinal order equals numeric order. Colour id 0 is therefore 001.png and id 99 is
        // 100.png.
        var files = Directory.GetFiles(Path.Combine(Assets, "Numbers", variant), "*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(100, files.Length);
        Assert.Equal("001.png", Path.GetFileName(files[0]));
        Assert.Equal("100.png", Path.GetFileName(files[^1]));
        var first = Picture.Load(files[0]);
        Assert.Contains(first.Pixels, p => p.a == 255);
    }

    [Fact]
    public void EverySoundTypeHasAClipThatIsAShortNonSilentWav()
    {
        foreach (var type in Enum.GetValues<SoundsTypes>().Where(t => t != SoundsTypes.None))
        {
            var bytes = File.ReadAllBytes(Path.Combine(Assets, "sounds", type + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            // Byte 24 of a plain 44-byte WAV header holds the sample rate.
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            // Two bytes per sample, which takes the clip to be 16-bit mono with its data right
            // after the header. The range below then allows 1764 to 88200 samples.
            var samples = (bytes.Length - 44) / 2;
            Assert.InRange(samples / 44100.0, 0.04, 2.0);
            var peak = 0;
            for (var i = 44; i + 1 < bytes.Length; i += 2)
            {
                // Widened to int first, because Math.Abs on a short of -32768 throws an overflow
                // exception.
                peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            }

            Assert.True(peak > 20000, $"{type} peaks at {peak}");
        }
    }

    [Fact]
    public void TheStitchTileIsOpaqueAndBrightestAtTheCrossing()
    {
        var tile = Picture.Load(Path.Combine(Assets, "board", "stitch.png"));
        Assert.All(tile.Pixels, p => Assert.Equal(255, p.a));
        // Pixel (32, 32) lies on the crossing of the strands and (32, 4) in the fabric near the
        // edge.
        Assert.True(tile.GetPixel(32, 32).r > 235);
        Assert.True(tile.GetPixel(32, 4).r < 160, "the fabric between the strands is darker");
    }

    [Fact]
    public void TheStitchEffectEndsOnAnEmptyFrame()
    {
        var frames = Directory.GetFiles(Path.Combine(Assets, "effects", "stitch"), "*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(12, frames.Length);
        // The sixth of the twelve frames must be clearly visible, so a set of blank frames cannot
        // pass on its empty ending alone.
        Assert.Contains(Picture.Load(frames[5]).Pixels, p => p.a > 200);
        Assert.All(Picture.Load(frames[^1]).Pixels, p => Assert.True(p.a < 8));
    }
}
