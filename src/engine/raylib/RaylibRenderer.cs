using System.Numerics;
using Raylib_cs;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using EngineRect = Vostrel.Engine.Scene.Rect;
using EngineTexture = Vostrel.Engine.Rendering.Texture;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

/// <summary>
/// Draws through raylib. Needs an open window (its GL context) and runs on the main thread only.
/// Textures are uploaded lazily at their first draw after a change, once per frame at most.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly SpriteAtlas _atlas;
    private Texture2D _white;
    private bool _captureRequested;
    private bool _clearPending;
    private Color32 _clear;
    private int _frameWidth;
    private int _frameHeight;
    private Picture? _captured;
    private bool _inTarget;

    public RaylibRenderer()
    {
        var image = RL.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        _atlas = new SpriteAtlas();
    }

    /// <summary>Asks for the next frame's pixels; <see cref="TakeCapture"/> returns them after the frame.</summary>
    public void RequestCapture() => _captureRequested = true;

    public Picture? TakeCapture()
    {
        var c = _captured;
        _captured = null;
        return c;
    }

    public void BeginFrame(int width, int height, Color32 clear)
    {
        RL.BeginDrawing();

        // The clear waits for the first drawing: a screen usually starts with an opaque backdrop
        // over the whole window, which then becomes the clear instead of a second pass over every pixel.
        _clearPending = true;
        _clear = clear;
        _frameWidth = width;
        _frameHeight = height;
    }

    public void EndFrame()
    {
        ClearIfPending();
        RL.EndScissorMode();
        if (_captureRequested)
        {
            Rlgl.DrawRenderBatchActive();
            _captured = ReadScreenNow();
            _captureRequested = false;
        }

        RL.EndDrawing();
    }

    public void BeginTarget(RenderTarget target, Color32 clear)
    {
        ClearIfPending();
        var rt = EnsureTarget(target);
        RL.BeginTextureMode(rt);
        RL.ClearBackground(ToRl(clear));

        // Plain alpha blending into a transparent target squares the alpha at soft edges; keep
        // the colour blend but add coverage to the alpha channel.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        _inTarget = true;
    }

    public void EndTarget()
    {
        RL.EndScissorMode();
        RL.EndBlendMode();
        RL.EndTextureMode();
        _inTarget = false;
    }

    public void DrawQuad(in QuadDraw quad)
    {
        if (_clearPending && IsBackdrop(quad))
        {
            _clearPending = false;
            RL.ClearBackground(ToRl(quad.Color));
            return;
        }

        ClearIfPending();
        var dest = new Rectangle(quad.Pixels.X, quad.Pixels.Y, quad.Pixels.Width, quad.Pixels.Height);
        var color = ToRl(quad.Color);
        if (quad.Material is null && TryAtlasSource(quad, out var atlasSource))
        {
            RL.DrawTexturePro(_atlas.Texture, atlasSource, dest, Vector2.Zero, 0, color);
            return;
        }

        Texture2D texture = _white;
        Rectangle source = new(0, 0, 1, 1);
        if (quad.Texture is { IsDisposed: false } t && Resolve(t) is { } resolved)
        {
            texture = resolved;
            var uv = quad.Uv;
            if (t is RenderTarget)
            {
                source = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, -(uv.Height * t.Height));
            }
            else
            {
                source = new Rectangle(uv.X * t.Width, (1f - uv.YMax) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
            }
        }

        if (quad.Material is { Shader: { } shader } material && Bind(shader) is { } rlShader)
        {
            RL.BeginShaderMode(rlShader);
            SetUniforms(shader, rlShader, material);
            RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, color);
            RL.EndShaderMode();
            return;
        }

        if (quad.Texture is RenderTarget { Opaque: true } && quad.Color.a == 255)
        {
            DrawUnblended(texture, source, dest, color);
            return;
        }

        if (quad.Texture is RenderTarget { Premultiplied: true })
        {
            DrawPremultiplied(texture, source, dest, color);
            return;
        }

        RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, color);
    }

    public void SetClip(EngineRect? pixels)
    {
        ClearIfPending();
        Rlgl.DrawRenderBatchActive();
        if (pixels is { } r)
        {
            int x = (int)MathF.Floor(r.X);
            int y = (int)MathF.Floor(r.Y);
            RL.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
        }
        else
        {
            RL.EndScissorMode();
        }
    }

    public Picture ReadPixels(RenderTarget target)
    {
        var rt = EnsureTarget(target);
        var image = RL.LoadImageFromTexture(rt.Texture);
        try
        {
            var picture = CopyImage(ref image);

            // Render targets are stored bottom-up.
            picture.FlipVertical();
            return picture;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The pixels of the frame drawn last when a capture was requested, else the current back buffer.</summary>
    public Picture ReadScreen() => _captured ?? ReadScreenNow();

    public void Dispose()
    {
        ReleaseTextures();
        UnloadFonts();
        UnloadShaders();
        RL.UnloadTexture(_white);
    }

    // Blending ends a batch either way; the pixels are written as they are.
    private static void DrawUnblended(Texture2D texture, Rectangle source, Rectangle dest, Raylib_cs.Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // The same blend for colour and alpha, on the window and inside a target alike; then back to the
    // blend in force before.
    private void DrawPremultiplied(Texture2D texture, Rectangle source, Rectangle dest, Raylib_cs.Color color)
    {
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, color);
        if (_inTarget)
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            RL.EndBlendMode();
        }
    }

    /// <summary>Where a plain quad's picture (or the flat colour) sits in the shared atlas, when it does.</summary>
    private bool TryAtlasSource(in QuadDraw quad, out Rectangle source)
    {
        source = default;
        if (!_atlas.IsUsable)
        {
            return false;
        }

        switch (quad.Texture)
        {
            case null:
                source = _atlas.White;
                return true;
            case EngineTexture { IsDisposed: false } t when TryAtlas(t, quad.Uv, out var slot):
                var uv = quad.Uv;
                source = SpriteAtlas.Source(slot, uv.X * t.Width, (1f - uv.YMax) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
                return true;
            default:
                return false;
        }
    }

    private void ClearIfPending()
    {
        if (_clearPending)
        {
            _clearPending = false;
            RL.ClearBackground(ToRl(_clear));
        }
    }

    /// <summary>A plain opaque colour over the whole window, drawn before anything else.</summary>
    private bool IsBackdrop(in QuadDraw quad)
    {
        var p = quad.Pixels;
        return quad.Texture is null && quad.Material is null && quad.Color.a == 255
            && p.X <= 0 && p.Y <= 0 && p.XMax >= _frameWidth && p.YMax >= _frameHeight;
    }

    private Picture ReadScreenNow()
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            return CopyImage(ref image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // Converting replaces the image's pixels: the caller unloads the converted image.
    private static Picture CopyImage(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }

        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        return Picture.FromRgba(image.Width, image.Height, bytes);
    }

    private static Raylib_cs.Color ToRl(Color32 c) => new(c.r, c.g, c.b, c.a);

}
