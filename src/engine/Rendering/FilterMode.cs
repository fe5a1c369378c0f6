namespace Vostrel.Engine.Rendering;

public enum FilterMode
{
    /// <summary>Nearest neighbour: one flat value per texel, what per-cell pictures need.</summary>
    Point,
    Bilinear,
}
