namespace Vostrel.Stitch.Core.Boosters;

/// <summary>The paid aids of the stitching screen; the number is how the type is stored.</summary>
public enum BoosterType
{
    None = 0,
    ColorProtection = 1,
    Cleaners = 2,
    Bombs = 3,
    Tips = 4,
    Cheat = 100,
}
