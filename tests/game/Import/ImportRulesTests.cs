/*
 * Checks the import's rules for turning, sizing and pricing a picture without opening its window.
 * Flips and PickedFlips give the switches for camera frames and picked photos, and ImportRender
 * applies them to a small picture. The results are compared with RotateClockwise, a separate plain
 * rotation, so the switches are judged by the pixels they produce.
 */
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Import;

namespace Vostrel.Stitch.Tests.Import;

public sealed class ImportRulesTests
{
    /// <summary>
    /// Starting from x 1 and y 0, a quarter turn inverts the aspect, 0.75 to 1.333, and changes the
    /// diagonal switch; a half turn keeps both and flips x and y.
    /// </summary>
    [Theory]
    [InlineData(RotationDirection.Default, 0.75f, 1, 1, 0)]
    [InlineData(RotationDirection.Clockwise, 1 / 0.75f, 0, 1, 1)]
    [InlineData(RotationDirection.UpsideDown, 0.75f, 1, 0, 1)]
    [InlineData(RotationDirection.CounterClockwise, 1 / 0.75f, 0, 0, 0)]
    public void A_rear_camera_frame_follows_the_rotation_table(RotationDirection rotation, float aspect, int diag, int x, int y)
    {
        var flips = ImportRules.Flips(rotation, startX: 1, startY: 0, aspect: 0.75f);

        Assert.Equal(new ImportFlips(aspect, diag, x, y), flips);
    }

    [Fact]
    public void Four_clockwise_turns_come_back_to_the_start_with_its_switches()
    {
        var rotation = RotationDirection.Default;
        var start = ImportRules.Flips(rotation, 1, 0, 0.75f);
        for (var i = 0; i < 4; i++)
        {
            rotation = ImportRules.Turn(rotation, clockwise: true);
        }

        Assert.Equal(RotationDirection.Default, rotation);
        Assert.Equal(start, ImportRules.Flips(rotation, 1, 0, 0.75f));
        Assert.Equal(RotationDirection.CounterClockwise, ImportRules.Turn(RotationDirection.Default, clockwise: false));
    }

    [Fact]
    public void The_rear_camera_rows_turn_the_frame_by_successive_quarter_turns()
    {
        var frame = Asymmetric();
        // GetValues returns ascending values, so this relies on the enum being numbered in
        // clockwise order.
        var shown = Enum.GetValues<RotationDirection>().Select(r => ImportRender.Apply(frame, ImportRules.Flips(r, 1, 0, 1f))).ToArray();

        for (var i = 1; i < 4; i++)
        {
            AssertSame(RotateClockwise(shown[i - 1]), shown[i]);
        }

        AssertSame(RotateClockwise(shown[3]), shown[0]);
    }

    [Fact]
    public void A_picked_photo_shows_upright_and_each_clockwise_step_turns_it_a_quarter()
    {
        var photo = Asymmetric();
        var expected = photo;
        foreach (var rotation in Enum.GetValues<RotationDirection>())
        {
            var flips = ImportRules.PickedFlips(rotation, 2f);

            AssertSame(expected, ImportRender.Apply(photo, flips));
            // Odd values are the quarter turns, where width and height trade places.
            Assert.Equal((int)rotation % 2 == 1 ? 0.5f : 2f, flips.Aspect);
            expected = RotateClockwise(expected);
        }
    }

    /// <summary>
    /// The rows fit value * sqrt(aspect) by value / sqrt(aspect), rounded: 40 at aspect 2 gives
    /// 56.6 by 28.3, so 57 by 28. Colours run from 8 at min to 32 at max: 40 is three quarters
    /// along, 8 + 18 = 26. The second price begins at the midpoint, 30.
    /// </summary>
    [Theory]
    [InlineData(40, 10, 50, 2f, 57, 28, 26, 1200)]
    [InlineData(10, 10, 50, 1f, 10, 10, 8, 500)]
    [InlineData(50, 10, 50, 1f, 50, 50, 32, 1200)]
    [InlineData(30, 10, 50, 0.5f, 21, 42, 20, 1200)]
    [InlineData(29, 10, 50, 1f, 29, 29, 19, 500)]
    public void The_slider_sets_size_colours_and_price(float value, float min, float max, float aspect, int width, int height, int colors, int price)
    {
        Assert.Equal(new ImportSize(width, height, colors, price), ImportRules.Size(value, min, max, aspect, [500, 1200]));
    }

    /// <summary>
    /// Smaller photos are enlarged too, and the shorter side is cut down, not rounded: 1000 * 512 /
    /// 3000 = 170.67 gives 170.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, 512, 256)]
    [InlineData(1000, 3000, 170, 512)]
    [InlineData(100, 50, 512, 256)]
    public void A_picked_photo_gets_a_longer_side_of_512(int width, int height, int newWidth, int newHeight)
    {
        Assert.Equal((newWidth, newHeight), ImportRules.PickedSize(width, height));
    }

    [Fact]
    public void The_confirmed_render_swaps_the_size_only_when_the_axes_are_swapped()
    {
        // The camera's default row has diagonal 1, which swaps 480 x 640; a picked photo swaps on
        // the quarter turn instead.
        Assert.Equal((640, 480), ImportRules.OutputSize(ImportRules.Flips(RotationDirection.Default, 1, 0, 1f), 480, 640));
        Assert.Equal((480, 640), ImportRules.OutputSize(ImportRules.Flips(RotationDirection.Clockwise, 1, 0, 1f), 480, 640));
        Assert.Equal((512, 256), ImportRules.OutputSize(ImportRules.PickedFlips(RotationDirection.Default, 2f), 512, 256));
        Assert.Equal((256, 512), ImportRules.OutputSize(ImportRules.PickedFlips(RotationDirection.Clockwise, 2f), 512, 256));
    }

    // 3 x 2 with every pixel different, so any wrong turn or mirror shows.
    private static Picture Asymmetric()
    {
        var picture = new Picture(3, 2);
        for (var i = 0; i < 6; i++)
        {
            picture.Pixels[i] = new Color32((byte)(i * 40), (byte)(250 - (i * 30)), (byte)(i * 7), 255);
        }

        return picture;
    }

    private static Picture RotateClockwise(Picture source)
    {
        var turned = new Picture(source.Height, source.Width);
        for (var y = 0; y < turned.Height; y++)
        {
            for (var x = 0; x < turned.Width; x++)
            {
                // With a 3 x 2 source, the top-left pixel (0, 0) lands at (1, 0), the top right of
                // the 2 x 3 result.
                turned.SetPixel(x, y, source.GetPixel(y, source.Height - 1 - x));
            }
        }

        return turned;
    }

    private static void AssertSame(Picture expected, Picture actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.Equal(expected.Pixels, actual.Pixels);
    }
}
