using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.Rendering;

/// <summary>
/// What the frame loop draws through. The window's renderer sends everything to the GPU; the
/// headless one records the calls. All coordinates are target pixels, origin top-left.
/// </summary>
public interface IRenderer
{
    /// <summary>Starts drawing to the window.</summary>
    void BeginFrame(int width, int height, Color32 clear);

    void EndFrame();

    /// <summary>Starts drawing into a render target (between frames or inside one).</summary>
    void BeginTarget(RenderTarget target, Color32 clear);

    void EndTarget();

    void DrawQuad(in QuadDraw quad);

    void DrawText(in TextDraw text);

    /// <summary>Limits drawing to a rectangle of the current target; null lifts the limit.</summary>
    void SetClip(Rect? pixels);

    /// <summary>The render target's pixels as a picture with row 0 at the top.</summary>
    Picture ReadPixels(RenderTarget target);

    /// <summary>The window's pixels as last drawn, row 0 at the top.</summary>
    Picture ReadScreen();

    /// <summary>Frees the GPU copy of a texture or render target.</summary>
    void Release(TextureBase texture);
}
