using Raylib_cs;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using EngineTexture = Vostrel.Engine.Rendering.Texture;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    private readonly List<TextureBase> _owned = [];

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

    private void ReleaseTextures()
    {
        foreach (var t in _owned.ToArray())
        {
            Release(t);
            t.Owner = null;
        }
    }

    private sealed class TextureState
    {
        public Texture2D Texture { get; set; }

        public int Version { get; set; }

        public FilterMode? Filter { get; set; }

        public WrapMode Wrap { get; set; }
    }
}
