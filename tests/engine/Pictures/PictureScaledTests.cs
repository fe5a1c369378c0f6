/*
 * Checks Picture.DecodeScaled and LoadScaled, which take a wish for the longest side and a limit
 * on the pixel count. A large photo comes back reduced but no smaller than the wish, a small one
 * keeps its size, and an orientation tag is applied to the pixels. Bad input must end in a
 * PictureFormatException whose message names the trouble. The encoded input is built in memory by
 * Picture itself and the helpers at the end.
 */
using Vostrel.Engine.Pictures;

namespace Vostrel.Engine.Tests.Pictures;

public sealed class PictureScaledTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    [Fact]
    public void A_large_jpeg_is_decoded_at_a_reduced_size_that_still_covers_the_longest_side()
    {
        // 4000 * 3000 is 12 million pixels, below the limit of 40 million passed to the decoder.
        var photo = new Picture(4000, 3000);
        photo.Fill(Red);
        var jpeg = photo.EncodeJpeg(90);

        var decoded = Picture.DecodeScaled(jpeg, 512, 40_000_000);

        // An eighth of 4000 is 500 and falls short of 512, while a quarter is 1000, the most
        // allowed here.
        Assert.InRange(Math.Max(decoded.Width, decoded.Height), 512, 1000);
        Assert.Equal(4000 / 3000f, decoded.Width / (float)decoded.Height, 2);
        Assert.True(decoded.GetPixel(decoded.Width / 2, decoded.Height / 2).r > 240);
    }

    [Fact]
    public void A_picture_smaller_than_the_wish_keeps_its_own_size()
    {
        var small = new Picture(300, 200);
        small.Fill(Blue);

        var decoded = Picture.DecodeScaled(small.EncodePng(), 512, 40_000_000);

        Assert.Equal((300, 200), (decoded.Width, decoded.Height));
    }

    [Fact]
    public void The_orientation_tag_turns_the_photo_upright()
    {
        // Stored 40 x 20 with red on top; tag 6 means the camera was turned a quarter clockwise, so
        // upright the photo is 20 x 40 with the stored top on the right.
        var stored = new Picture(40, 20);
        for (var y = 0; y < 20; y++)
        {
            for (var x = 0; x < 40; x++)
            {
                stored.SetPixel(x, y, y < 10 ? Red : Blue);
            }
        }

        var decoded = Picture.DecodeScaled(WithOrientation(stored.EncodeJpeg(95), 6), 512, 40_000_000);

        Assert.Equal((20, 40), (decoded.Width, decoded.Height));
        // Red should fill columns 10 to 19. Both samples lie well away from the seam, where JPEG
        // mixes the colours.
        Assert.True(decoded.GetPixel(17, 20).r > 200, "right side red");
        Assert.True(decoded.GetPixel(2, 20).b > 200, "left side blue");
    }

    public static TheoryData<string, byte[], string> Refused() => new()
    {
        { "empty", [], "empty" },
        { "text", "not a picture at all"u8.ToArray(), "not a picture" },
        { "truncated", Truncated(), "truncated" },
        { "too large", Flat(200, 100).EncodePng(), "too large" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_files_are_refused_in_words(string name, byte[] bytes, string words)
    {
        // The limit is 10,000 pixels: the 200 x 100 picture has 20,000 and is too large, while the
        // truncated one was 60 x 40 = 2,400, so its size cannot be the reason for refusal.
        var ex = Assert.Throws<PictureFormatException>(() => Picture.DecodeScaled(bytes, 512, 10_000));

        Assert.Contains(words, ex.Message, StringComparison.Ordinal);
        Assert.NotEmpty(name);
    }

    [Fact]
    public void A_device_that_reports_no_length_is_refused_unread()
    {
        // Read to its end it would never end; it reads as an empty file.
        var ex = Assert.Throws<PictureFormatException>(() => Picture.LoadScaled("/dev/zero", 512, 40_000_000));

        Assert.Contains("empty", ex.Message, StringComparison.Ordinal);
    }

    private static Picture Flat(int width, int height)
    {
        var picture = new Picture(width, height);
        picture.Fill(Blue);
        return picture;
    }

    private static byte[] Truncated()
    {
        var png = Flat(60, 40).EncodePng();
        return png[..(png.Length / 2)];
    }

    /// <summary>Inserts an EXIF block holding only an orientation tag right after the JPEG's start marker.</summary>
    private static byte[] WithOrientation(byte[] jpeg, byte orientation)
    {
        // The length 0x0022 = 34 counts its own two bytes and all that follow in this array, so
        // adding bytes means raising it.
        byte[] exif =
        [
            0xFF, 0xE1, 0x00, 0x22, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
            (byte)'M', (byte)'M', 0x00, 0x2A, 0x00, 0x00, 0x00, 0x08,
            0x00, 0x01,
            0x01, 0x12, 0x00, 0x03, 0x00, 0x00, 0x00, 0x01, 0x00, orientation, 0x00, 0x00,
            0x00, 0x00, 0x00, 0x00,
        ];
        return [.. jpeg[..2], .. exif, .. jpeg[2..]];
    }
}
