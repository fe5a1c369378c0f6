namespace Vostrel.Stitch.UI;

/// <summary>The steps of space between and inside elements, in canvas units.</summary>
public static class Spacing
{
    public const float XSmall = 8;
    public const float Small = 12;
    public const float Medium = 20;
    public const float Large = 30;
    public const float XLarge = 60;

    /// <summary>Inner margin of a window panel.</summary>
    public const float WindowPadding = 60;

    /// <summary>The height of a bar at the top of a screen.</summary>
    public const float BarHeight = 150;

    /// <summary>The height of a main button.</summary>
    public const float ButtonHeight = 140;

    /// <summary>The smallest side of anything that takes a click.</summary>
    public const float MinimumHitArea = 84;
}
