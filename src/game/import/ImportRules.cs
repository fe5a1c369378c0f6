namespace Vostrel.Stitch.Import;

/// <summary>
/// The arithmetic of the import window: turning the picture, the size slider's pattern size, colour
/// count and price, and the size a picked photo is brought to.
/// </summary>
public static class ImportRules
{
    public const int ColorsMin = 8;
    public const int ColorsMax = 32;

    /// <summary>A picked photo's longer side, in pixels, once it is brought in.</summary>
    public const int PickedLongestSide = 512;

    /// <summary>The next rotation after a quarter turn, wrapping round.</summary>
    public static RotationDirection Turn(RotationDirection rotation, bool clockwise) =>
        (RotationDirection)((((int)rotation + (clockwise ? 1 : -1)) % 4 + 4) % 4);

    /// <summary>
    /// The shown aspect and the switches for a rotation, from the source's switches in its default
    /// orientation (<paramref name="startX"/> mirror, <paramref name="startY"/>) and its width / height.
    /// </summary>
    public static ImportFlips Flips(RotationDirection rotation, int startX, int startY, float aspect)
    {
        var x = startX != 0 ? 1 : 0;
        var y = startY != 0 ? 1 : 0;
        return rotation switch
        {
            RotationDirection.Default => new ImportFlips(aspect, 1, x, y),
            RotationDirection.Clockwise => new ImportFlips(1f / aspect, 0, x, y == 0 ? 1 : 0),
            RotationDirection.UpsideDown => new ImportFlips(aspect, 1, x == 0 ? 1 : 0, y == 0 ? 1 : 0),
            RotationDirection.CounterClockwise => new ImportFlips(1f / aspect, 0, x == 0 ? 1 : 0, y),
            _ => throw new ArgumentOutOfRangeException(nameof(rotation), rotation, null),
        };
    }

    /// <summary>
    /// The pattern for slider value <paramref name="value"/> between <paramref name="min"/> and
    /// <paramref name="max"/> at shown aspect <paramref name="aspect"/> (width / height): about
    /// value² cells in the picture's proportions, 8 to 32 colours, and the price from
    /// <paramref name="prices"/> by the slider's position.
    /// </summary>
    public static ImportSize Size(float value, float min, float max, float aspect, IReadOnlyList<int> prices)
    {
        ArgumentNullException.ThrowIfNull(prices);
        if (max <= min || aspect <= 0f || prices.Count == 0)
        {
            throw new ArgumentException("The slider needs a range, the picture a positive aspect and the import at least one price.");
        }

        var a = MathF.Sqrt(1f / aspect);
        var width = Math.Max(1, (int)MathF.Round(value / a, MidpointRounding.AwayFromZero));
        var height = Math.Max(1, (int)MathF.Round(value * a, MidpointRounding.AwayFromZero));
        var colors = (int)MathF.Floor((value - min) * (ColorsMax - ColorsMin) / (max - min)) + ColorsMin;
        var t = Math.Clamp((value - min) / (max - min), 0f, 1f);
        var index = Math.Clamp((int)MathF.Floor(prices.Count * t), 0, prices.Count - 1);
        return new ImportSize(width, height, Math.Clamp(colors, ColorsMin, ColorsMax), prices[index]);
    }

    /// <summary>The size a picked photo is resampled to: its longer side becomes 512 pixels.</summary>
    public static (int Width, int Height) PickedSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var longer = (float)Math.Max(width, height);
        return (Math.Max(1, (int)MathF.Floor(PickedLongestSide / longer * width)), Math.Max(1, (int)MathF.Floor(PickedLongestSide / longer * height)));
    }

    /// <summary>
    /// The switches for a picked photo, which arrives upright: its default shows it as it is and each
    /// clockwise step turns it a further quarter. (The camera's table above assumes a frame that
    /// arrives turned, as a sensor delivers it; applied to an upright photo it would mirror it.)
    /// </summary>
    public static ImportFlips PickedFlips(RotationDirection rotation, float aspect)
    {
        if (rotation == RotationDirection.Default)
        {
            return new ImportFlips(aspect, 0, 0, 0);
        }

        // An upright photo turned k quarters equals a rear camera's frame at k - 1.
        var flips = Flips(Turn(rotation, clockwise: false), 1, 0, aspect);
        return flips with { Aspect = (int)rotation % 2 == 1 ? 1f / aspect : aspect };
    }

    /// <summary>
    /// The size of the confirmed render: the picture's own, or swapped when the switches swap the
    /// axes. For a camera frame this is the picture's size for odd rotations and swapped for even ones.
    /// </summary>
    public static (int Width, int Height) OutputSize(ImportFlips flips, int pictureWidth, int pictureHeight) =>
        flips.FlipDiag != 0 ? (pictureHeight, pictureWidth) : (pictureWidth, pictureHeight);
}
