namespace Vostrel.Stitch.UI;

/// <summary>Corner radii of the visual language, in canvas units.</summary>
public static class Radius
{
    /// <summary>Badges and chips.</summary>
    public const float Small = 12;

    /// <summary>Buttons and palette cells.</summary>
    public const float Medium = 24;

    /// <summary>Cards and window panels.</summary>
    public const float Large = 36;

    /// <summary>Round: icon buttons and swatches.</summary>
    public const float Full = float.PositiveInfinity;
}
