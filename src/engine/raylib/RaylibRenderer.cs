using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using EngineFont = Vostrel.Engine.Rendering.Font;
using Material = Vostrel.Engine.Rendering.Material;
using EngineRect = Vostrel.Engine.Scene.Rect;
using EngineShader = Vostrel.Engine.Rendering.Shader;
using EngineTexture = Vostrel.Engine.Rendering.Texture;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

/// <summary>
/// Draws through raylib. Needs an open window (its GL context) and runs on the main thread only.
/// Textures are uploaded lazily at their first draw after a change, once per frame at most.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // Latin-1, Latin Extended-A and the typographic signs the game's texts use.
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(string Path, int Size), Raylib_cs.Font> _fonts = [];
    private readonly Dictionary<EngineShader, Dictionary<string, int>> _locations = [];
    private readonly List<TextureBase> _owned = [];
    private Texture2D _white;
    private bool _captureRequested;
    private bool _clearPending;
    private Color32 _clear;
    private int _frameWidth;
    private int _frameHeight;
    private Picture? _captured;

    public RaylibRenderer()
    {
        var image = RL.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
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
    }

    public void EndTarget()
    {
        RL.EndScissorMode();
        RL.EndBlendMode();
        RL.EndTextureMode();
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

        var color = ToRl(quad.Color);
        if (quad.Material is { Shader: { } shader } material && Bind(shader, material) is { } rlShader)
        {
            RL.BeginShaderMode(rlShader);
            SetUniforms(shader, rlShader, material);
            RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, color);
            RL.EndShaderMode();
            return;
        }

        RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, color);
    }

    public void DrawText(in TextDraw text)
    {
        if (text.Text.Length == 0)
        {
            return;
        }

        ClearIfPending();
        int size = SizeBucket(text.Size);
        Raylib_cs.Font font = text.Font is { } f ? GetFont(f, size) : RL.GetFontDefault();
        RL.DrawTextEx(font, text.Text, text.Position, text.Size, 0, ToRl(text.Color));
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
            var picture = CopyImage(image);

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

    public void Release(TextureBase texture)
    {
        switch (texture.GpuHandle)
        {
            // Picture textures keep their GPU copy inside a state record.
            case TextureState state:
                RL.UnloadTexture(state.Texture);
                break;
            case Texture2D t:
                RL.UnloadTexture(t);
                break;
            case RenderTexture2D rt:
                RL.UnloadRenderTexture(rt);
                break;
        }

        texture.GpuHandle = null;
        _owned.Remove(texture);
    }

    public void Dispose()
    {
        foreach (var t in _owned.ToArray())
        {
            Release(t);
            t.Owner = null;
        }

        foreach (var f in _fonts.Values)
        {
            RL.UnloadFont(f);
        }

        _fonts.Clear();
        foreach (var shader in _locations.Keys)
        {
            if (shader.GpuHandle is Raylib_cs.Shader s)
            {
                RL.UnloadShader(s);
            }

            shader.GpuHandle = null;
            shader.IsValid = null;
        }

        _locations.Clear();
        RL.UnloadTexture(_white);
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
            return CopyImage(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static Picture CopyImage(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }

        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        return Picture.FromRgba(image.Width, image.Height, bytes);
    }

    private Texture2D? Resolve(TextureBase texture)
    {
        switch (texture)
        {
            case EngineTexture t:
                return EnsureTexture(t);
            case RenderTarget rt:
                return EnsureTarget(rt).Texture;
            default:
                return null;
        }
    }

    private Texture2D EnsureTexture(EngineTexture texture)
    {
        var state = texture.GpuHandle as TextureState;
        if (state is not null && state.Version == texture.Version && state.Texture.Width == texture.Width && state.Texture.Height == texture.Height)
        {
            ApplySampling(state.Texture, texture, state);
            return state.Texture;
        }

        fixed (Color32* pixels = texture.Picture.Pixels)
        {
            if (state is not null && state.Texture.Width == texture.Width && state.Texture.Height == texture.Height)
            {
                RL.UpdateTexture(state.Texture, pixels);
            }
            else
            {
                if (state is not null)
                {
                    RL.UnloadTexture(state.Texture);
                }

                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                state = new TextureState { Texture = RL.LoadTextureFromImage(image) };
                texture.GpuHandle = state;
                texture.Owner = this;
                if (!_owned.Contains(texture))
                {
                    _owned.Add(texture);
                }
            }
        }

        state.Version = texture.Version;
        texture.UploadCount++;
        state.Filter = null;
        ApplySampling(state.Texture, texture, state);
        return state.Texture;
    }

    private static void ApplySampling(Texture2D gpu, TextureBase texture, TextureState state)
    {
        if (state.Filter == texture.Filter && state.Wrap == texture.Wrap)
        {
            return;
        }

        RL.SetTextureFilter(gpu, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, texture.Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        state.Filter = texture.Filter;
        state.Wrap = texture.Wrap;
    }

    private RenderTexture2D EnsureTarget(RenderTarget target)
    {
        if (target.GpuHandle is RenderTexture2D existing)
        {
            return existing;
        }

        var rt = RL.LoadRenderTexture(target.Width, target.Height);
        RL.SetTextureFilter(rt.Texture, target.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        target.GpuHandle = rt;
        target.Owner = this;
        _owned.Add(target);
        return rt;
    }

    private Raylib_cs.Shader? Bind(EngineShader shader, Material material)
    {
        if (shader.IsValid == false)
        {
            return null;
        }

        if (shader.GpuHandle is Raylib_cs.Shader built)
        {
            return built;
        }

        var loaded = RL.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        if (loaded.Id == 0 || loaded.Id == Rlgl.GetShaderIdDefault())
        {
            // raylib falls back to its default program when compiling or linking fails.
            shader.IsValid = false;
            shader.ReportError("the program did not compile or link; drawing without it");
            return null;
        }

        shader.IsValid = true;
        shader.GpuHandle = loaded;
        _locations[shader] = new Dictionary<string, int>(StringComparer.Ordinal);
        return loaded;
    }

    private int Location(EngineShader shader, Raylib_cs.Shader rl, string name, bool report = true)
    {
        var map = _locations[shader];
        if (!map.TryGetValue(name, out var loc))
        {
            loc = RL.GetShaderLocation(rl, name);
            map[name] = loc;
        }

        if (loc < 0 && report)
        {
            shader.ReportMissingUniform(name);
        }

        return loc;
    }

    private void SetUniforms(EngineShader shader, Raylib_cs.Shader rl, Material material)
    {
        foreach (var (name, value) in material.Floats)
        {
            int loc = Location(shader, rl, name);
            if (loc >= 0)
            {
                float v = value;
                RL.SetShaderValue(rl, loc, &v, ShaderUniformDataType.Float);
            }
        }

        foreach (var (name, value) in material.Ints)
        {
            int loc = Location(shader, rl, name);
            if (loc >= 0)
            {
                int v = value;
                RL.SetShaderValue(rl, loc, &v, ShaderUniformDataType.Int);
            }
        }

        foreach (var (name, value) in material.Vectors.Concat(material.Colors))
        {
            int loc = Location(shader, rl, name);
            if (loc >= 0)
            {
                Vector4 v = value;
                RL.SetShaderValue(rl, loc, &v, ShaderUniformDataType.Vec4);
            }
        }

        foreach (var name in material.ScaledTextureNames)
        {
            // A program that ignores the tiling of a texture has no such uniform, which is fine.
            int loc = Location(shader, rl, name + "_ST", report: false);
            if (loc >= 0)
            {
                var s = material.GetTextureScale(name);
                var o = material.GetTextureOffset(name);
                var v = new Vector4(s.X, s.Y, o.X, o.Y);
                RL.SetShaderValue(rl, loc, &v, ShaderUniformDataType.Vec4);
            }
        }

        int bound = 0;
        foreach (var (name, texture) in material.Textures)
        {
            int loc = Location(shader, rl, name);
            if (loc < 0 || texture is null || texture.IsDisposed)
            {
                continue;
            }

            if (bound == Material.MaxExtraTextures)
            {
                shader.ReportError($"more than {Material.MaxExtraTextures} textures; '{name}' and later ones are not bound");
                break;
            }

            if (Resolve(texture) is { } gpu)
            {
                RL.SetShaderValueTexture(rl, loc, gpu);
                bound++;
            }
        }
    }

    private Raylib_cs.Font GetFont(EngineFont font, int size)
    {
        var key = (font.Path, size);
        if (_fonts.TryGetValue(key, out var loaded))
        {
            return loaded;
        }

        loaded = RL.LoadFontEx(font.Path, size, Codepoints, Codepoints.Length);
        if (loaded.Texture.Id == 0)
        {
            EngineLog.Warning($"Font '{font.Path}' could not be loaded at {size} px; using the built-in font.");
            loaded = RL.GetFontDefault();
        }
        else
        {
            RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        }

        _fonts[key] = loaded;
        return loaded;
    }

    // One atlas per pixel size up to 48, then per 4 pixels: crisp glyphs without an atlas for every fraction.
    private static int SizeBucket(float size)
    {
        int s = Math.Max(6, (int)MathF.Round(size));
        return s <= 48 ? s : Math.Min(256, (s + 2) / 4 * 4);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2713, 0x2715]);
        return [.. list];
    }

    private static Raylib_cs.Color ToRl(Color32 c) => new(c.r, c.g, c.b, c.a);

    private sealed class TextureState
    {
        public Texture2D Texture { get; set; }

        public int Version { get; set; }

        public FilterMode? Filter { get; set; }

        public WrapMode Wrap { get; set; }
    }
}
