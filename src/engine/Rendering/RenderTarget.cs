namespace Vostrel.Engine.Rendering;

/// <summary>
/// An off-screen texture that a subtree is drawn into (see <c>Stage.RenderToTarget</c>) and that
/// elements can show. Read it back with <see cref="IRenderer.ReadPixels"/>, which returns it right
/// side up.
/// </summary>
public sealed class RenderTarget : TextureBase
{
    public RenderTarget(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        TargetWidth = width;
        TargetHeight = height;
    }

    /// <summary>
    /// Whether it is shown as holding premultiplied colour. Drawing into a cleared target leaves its
    /// colours multiplied by their coverage, so a copy of drawing shown this way looks as the drawing did,
    /// soft edges included.
    /// </summary>
    public bool Premultiplied { get; init; }

    /// <summary>
    /// Whether every pixel of it is known to be opaque, so that showing it needs no blending (set by
    /// whoever draws it; a software rasteriser fills unblended pixels much faster).
    /// </summary>
    public bool Opaque { get; set; }

    private int TargetWidth { get; }

    private int TargetHeight { get; }

    public override int Width => TargetWidth;

    public override int Height => TargetHeight;
}
