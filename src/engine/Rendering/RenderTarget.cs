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

    private int TargetWidth { get; }

    private int TargetHeight { get; }

    public override int Width => TargetWidth;

    public override int Height => TargetHeight;
}
