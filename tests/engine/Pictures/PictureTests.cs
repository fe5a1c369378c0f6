/*
 * Checks Picture in memory and through its encoded forms: round trips, flipping, resizing, bounds
 * and damaged files. Several tests start from Fixture, whose six pixels all differ, so that a
 * swapped row or column shows. Row 0 is the top row throughout. Damaged data must surface as
 * PictureFormatException, and sizes, coordinates or qualities out of range as
 * ArgumentOutOfRangeException.
 */
using Vostrel.Engine.Pictures;

namespace Vostrel.Engine.Tests.Pictures;

public sealed class PictureTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    /// <summary>
    /// Fully transparent yet coloured, so a codec that drops the colour under zero alpha fails the
    /// round trip.
    /// </summary>
    private static readonly Color32 Clear = new(10, 20, 30, 0);

    // 3 x 2: top row red, green, blue; bottom row half-transparent grey, clear, white.
    private static Picture Fixture()
    {
        var picture = new Picture(3, 2);
        picture.SetPixel(0, 0, Red);
        picture.SetPixel(1, 0, Green);
        picture.SetPixel(2, 0, Blue);
        picture.SetPixel(0, 1, new Color32(128, 128, 128, 128));
        picture.SetPixel(1, 1, Clear);
        picture.SetPixel(2, 1, new Color32(255, 255, 255, 255));
        return picture;
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_including_alpha_and_row_order()
    {
        var original = Fixture();
        var decoded = Picture.Decode(original.EncodePng());

        Assert.Equal(3, decoded.Width);
        Assert.Equal(2, decoded.Height);
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Jpeg_round_trip_keeps_colours_close_and_top_row_first()
    {
        var original = new Picture(16, 16);
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                original.SetPixel(x, y, y < 8 ? Red : Blue);
            }
        }

        var bytes = original.EncodeJpeg();
        // FF D8 is the marker that starts a JPEG.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
        var decoded = Picture.Decode(bytes);

        // The halves meet at row 8; rows 2 and 13 keep clear of the seam, where lossy compression
        // blends red and blue.
        var top = decoded.GetPixel(4, 2);
        var bottom = decoded.GetPixel(4, 13);
        Assert.True(top.r > 200 && top.b < 60, $"top was {top}");
        Assert.True(bottom.b > 200 && bottom.r < 60, $"bottom was {bottom}");
        // JPEG stores no alpha, so decoding has to fill in 255.
        Assert.Equal(255, top.a);
    }

    [Fact]
    public void Higher_jpeg_quality_gives_a_larger_file()
    {
        var picture = new Picture(64, 64);
        for (var i = 0; i < picture.Pixels.Length; i++)
        {
            // The casts wrap at 256, for example 37 * 7 = 259 becomes 3. That gives busy detail,
            // on which quality makes a clear difference in size.
            picture.Pixels[i] = new Color32((byte)(i * 7), (byte)(i * 13), (byte)(i * 3), 255);
        }

        Assert.True(picture.EncodeJpeg(95).Length > picture.EncodeJpeg(20).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.EncodeJpeg(101));
    }

    [Fact]
    public void FlipVertical_swaps_rows_and_twice_restores()
    {
        var picture = Fixture();
        picture.FlipVertical();

        // The flip works in place: red moves from (0, 0) to (0, 1), and the clear pixel from (1,
        // 1) to (1, 0).
        Assert.Equal(Red, picture.GetPixel(0, 1));
        Assert.Equal(Clear, picture.GetPixel(1, 0));

        picture.FlipVertical();
        // Fixture builds a new picture on each call, so this compares with an untouched one.
        Assert.Equal(Fixture().Pixels, picture.Pixels);
    }

    [Fact]
    public void Pixel_access_outside_the_picture_throws()
    {
        var picture = Fixture();
        // In a flat array of rows, (3, 0) would be index 3, the first pixel of row 1. Only a check
        // of x against the width catches it.
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.SetPixel(0, -1, Red));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var png = Fixture().EncodePng();
        var bigPng = new Picture(64, 64).EncodePng();
        var jpeg = new Picture(64, 64).EncodeJpeg();
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "garbage", "this is not a picture at all, just text"u8.ToArray() },
            { "png signature only", png[..8] },
            { "truncated png", bigPng[..(bigPng.Length / 2)] },
            { "truncated jpeg", jpeg[..(jpeg.Length / 2)] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_input_fails_cleanly(string name, byte[] bytes)
    {
        // Decode throws and TryDecode must turn the same failure into false and a null picture.
        Assert.Throws<PictureFormatException>(() => Picture.Decode(bytes));
        Assert.False(Picture.TryDecode(bytes, out var picture), name);
        Assert.Null(picture);
    }

    [Fact]
    public void A_header_claiming_an_absurd_size_is_refused_before_decoding()
    {
        // A real PNG whose header says 60000 x 60000; the pixel data never gets read.
        var png = new Picture(1, 1).EncodePng();
        // The PNG header holds the width at byte 16 and the height at byte 20. 60000 * 60000 is
        // 3.6 billion pixels, more than an int can count.
        WriteBigEndian(png, 16, 60000);
        WriteBigEndian(png, 20, 60000);
        // With a stale checksum the decoder could reject the header as damaged, and the size check
        // would go untested.
        FixIhdrCrc(png);

        var ex = Assert.Throws<PictureFormatException>(() => Picture.Decode(png));
        Assert.Contains("too large", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Creating_a_picture_beyond_the_cap_throws()
    {
        // One column more than 8192 x 8192 makes 67,117,056 pixels, which is refused; so is a
        // width of zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(8193, 8192));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(0, 5));
    }

    [Fact]
    public void Nearest_resize_picks_the_pixel_under_each_centre()
    {
        var picture = Fixture();

        var up = picture.Resize(6, 4, ResizeMode.Nearest);
        // Scaling 3 to 6 maps target x to (x + 0.5) / 2. Pixel (1, 1) lands at 0.75 and so in (0,
        // 0), x = 2 lands at 1.25 in column 1, and (3, 3) lands at 1.75 in (1, 1).
        Assert.Equal(Red, up.GetPixel(1, 1));
        Assert.Equal(Green, up.GetPixel(2, 0));
        Assert.Equal(Clear, up.GetPixel(3, 3));

        var down = new Picture(4, 4);
        for (var i = 0; i < 16; i++)
        {
            down.Pixels[i] = new Color32((byte)i, 0, 0, 255);
        }

        var half = down.Resize(2, 2, ResizeMode.Nearest);
        // Halving puts target 0 at (0 + 0.5) * 2 = 1 and target 1 at 3. Rows and columns 1 and 3
        // of a picture 4 wide hold the values 5, 7, 13 and 15.
        Assert.Equal(new byte[] { 5, 7, 13, 15 }, half.Pixels.Select(p => p.r).ToArray());
    }

    [Theory]
    [InlineData(ResizeMode.Bilinear)]
    [InlineData(ResizeMode.Bicubic)]
    public void Filtered_resize_keeps_flat_colour_and_blends_at_edges(ResizeMode mode)
    {
        var picture = new Picture(64, 64);
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                picture.SetPixel(x, y, x < 32 ? Red : Blue);
            }
        }

        var small = picture.Resize(16, 8, mode);

        Assert.Equal(16, small.Width);
        Assert.Equal(8, small.Height);
        // The seam moves from column 32 to 32 / 4 = 8. Columns 2 and 13 are far from it, so
        // filtering must return the flat colour exactly.
        Assert.Equal(Red, small.GetPixel(2, 4));
        Assert.Equal(Blue, small.GetPixel(13, 4));
        var edge = small.GetPixel(8, 4);
        // Whatever the mix at the seam, the shares of red and blue should add up to about 255; the
        // range leaves room for rounding and for bicubic overshoot.
        Assert.InRange((int)edge.r + edge.b, 200, 310);
    }

    [Fact]
    public void Load_reads_a_file_and_rejects_a_garbage_file()
    {
        var folder = Directory.CreateTempSubdirectory("vostrel-picture-");
        try
        {
            var good = Path.Combine(folder.FullName, "good.png");
            var bad = Path.Combine(folder.FullName, "bad.jpg");
            File.WriteAllBytes(good, Fixture().EncodePng());
            // The bytes begin like a JPEG and soon stop, so neither the name nor the first bytes
            // give the file away.
            File.WriteAllBytes(bad, [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3]);

            Assert.Equal(Fixture().Pixels, Picture.Load(good).Pixels);
            Assert.Throws<PictureFormatException>(() => Picture.Load(bad));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Writes the highest byte first, as PNG does: 60000 becomes 00 00 EA 60.
    /// </summary>
    private static void WriteBigEndian(byte[] bytes, int offset, uint value)
    {
        bytes[offset] = (byte)(value >> 24);
        bytes[offset + 1] = (byte)(value >> 16);
        bytes[offset + 2] = (byte)(value >> 8);
        bytes[offset + 3] = (byte)value;
    }

    private static void FixIhdrCrc(byte[] png)
    {
        // IHDR: length at 8, type at 12, 13 data bytes at 16, CRC over type + data at 29.
        var crc = 0xFFFFFFFFu;
        // 17 bytes are the 4 of the type and the 13 of data; the length field before them is not
        // part of the checksum.
        foreach (var b in png.AsSpan(12, 17))
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        // PNG's CRC starts with all bits set and is stored inverted.
        WriteBigEndian(png, 29, ~crc);
    }
}
