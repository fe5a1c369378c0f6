/*
 * Gives textures their GPU copies, made at first use and refreshed when a texture's version
 * changes. A plain quad first asks TryAtlas for a slot in the shared atlas; when that refuses, or
 * a material is involved, Resolve hands out a separate texture through EnsureTexture, or a render
 * target through EnsureTarget. The copy hangs on the texture's GpuHandle, and _owned lists the
 * textures given one so that ReleaseTextures can let them go. A picture can move from the atlas to
 * its own texture, but not back until Release clears its handle.
 */
using Raylib_cs;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using EngineTexture = Vostrel.Engine.Rendering.Texture;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    // How far past the picture's edge a quad's texture rectangle may reach and still come from the atlas.
    private const float UvSlack = 1e-4f;

    private readonly List<TextureBase> _owned = [];

    public void Release(TextureBase texture)
    {
        switch (texture.GpuHandle)
        {
            // Picture textures keep their GPU copy inside a state record.
            case TextureState state:
                if (state.Slot is { } slot)
                {
                    _atlas.Free(slot);
                }

                if (state.Texture.Id != 0)
                {
                    RL.UnloadTexture(state.Texture);
                }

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

    /// <summary>
    /// The atlas slot of a picture texture drawn plainly with this part of it, placed or refreshed
    /// first; false when it needs a texture of its own (too big, tiled, point sampled, atlas full).
    /// A texture that once needed its own keeps it.
    /// </summary>
    private bool TryAtlas(EngineTexture texture, Vostrel.Engine.Scene.Rect uv, out Slot slot)
    {
        slot = default;
        var state = texture.GpuHandle as TextureState;
        if (state is { OwnOnly: true })
        {
            return false;
        }

        var picture = texture.Picture;
        // Filter and wrap belong to a whole GPU texture, so a picture asking for point sampling or
        // repeat cannot share the atlas. A uv.XMax of 1.00005 is within the slack; 1.5 is not.
        bool fits = _atlas.IsUsable && texture.Wrap == WrapMode.Clamp && texture.Filter == FilterMode.Bilinear && FitsAtlas(picture)
            && uv.X >= -UvSlack && uv.Y >= -UvSlack && uv.XMax <= 1 + UvSlack && uv.YMax <= 1 + UvSlack;
        // The old slot goes back before a new one is sought, since a picture grown from 64 to 128
        // wide has no room in its old place. The record, now without a slot, is refilled or
        // forgotten below.
        if (state is { Slot: { } held } && (!fits || state.Width != picture.Width || state.Height != picture.Height))
        {
            _atlas.Free(held);
            state.Slot = null;
        }

        if (!fits)
        {
            Forget(texture);
            return false;
        }

        if (state?.Slot is null)
        {
            if (!_atlas.TryPlace(picture.Width, picture.Height, out var placed))
            {
                Forget(texture);
                return false;
            }

            state ??= new TextureState();
            state.Slot = placed;
            state.Width = picture.Width;
            state.Height = picture.Height;
            // Marks the new slot as unwritten, so the version check below copies the pixels in;
            // this relies on texture versions not being -1.
            state.Version = -1;
            Own(texture, state);
        }

        slot = state.Slot.Value;
        if (state.Version != texture.Version)
        {
            _atlas.Write(slot, picture.Width, picture.Height, picture.Pixels);
            state.Version = texture.Version;
            texture.UploadCount++;
        }

        return true;
    }

    /// <summary>Drops a texture's atlas record so that it gets a texture of its own at once.</summary>
    private static void Forget(EngineTexture texture)
    {
        // Id 0 marks a record without a texture of its own. One with a real texture stays, as
        // dropping it would lose the id needed to unload it.
        if (texture.GpuHandle is TextureState { Texture.Id: 0 })
        {
            texture.GpuHandle = null;
        }
    }

    private void Own(TextureBase texture, object handle)
    {
        texture.GpuHandle = handle;
        texture.Owner = this;
        // A texture comes here again when it leaves the atlas or changes size; a second entry
        // would outlive the single Remove in Release.
        if (!_owned.Contains(texture))
        {
            _owned.Add(texture);
        }
    }

    private Texture2D EnsureTexture(EngineTexture texture)
    {
        var state = texture.GpuHandle as TextureState;
        if (state is { Slot: { } held })
        {
            // Sampled by a material: it needs a texture of its own.
            _atlas.Free(held);
            state = null;
            texture.GpuHandle = null;
        }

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
                if (state is { Texture.Id: not 0 })
                {
                    RL.UnloadTexture(state.Texture);
                }

                // The Image only borrows the pinned array, so it is not passed to UnloadImage,
                // which would try to free managed memory.
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                state = new TextureState { Texture = RL.LoadTextureFromImage(image), OwnOnly = true };
                Own(texture, state);
            }
        }

        state.Version = texture.Version;
        texture.UploadCount++;
        // Null equals no filter, so ApplySampling has to set both filter and wrap. Wrap alone
        // could not force that, since a new state already holds the enum's default.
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

    /// <summary>
    /// Creates the target once, at its size at that moment; later calls return the same one. The
    /// list needs no duplicate check here, because Release clears the handle and the entry
    /// together.
    /// </summary>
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
        // Release removes from _owned, so the loop walks a copy. The atlas is disposed after it
        // because Release still frees slots there.
        foreach (var t in _owned.ToArray())
        {
            Release(t);
            t.Owner = null;
        }

        _atlas.Dispose();
    }

    /// <summary>
    /// Takes one of two shapes: an atlas record with a Slot and Texture.Id 0, or a separate texture
    /// with OwnOnly set and no Slot. Width and Height serve only the first.
    /// </summary>
    private sealed class TextureState
    {
        public Texture2D Texture { get; set; }

        /// <summary>Where the picture sits in the shared atlas, if it does.</summary>
        public Slot? Slot { get; set; }

        /// <summary>The picture size the slot was filled for.</summary>
        public int Width { get; set; }

        public int Height { get; set; }

        /// <summary>Drawn from a texture of its own from now on.</summary>
        public bool OwnOnly { get; set; }

        public int Version { get; set; }

        public FilterMode? Filter { get; set; }

        public WrapMode Wrap { get; set; }
    }
}
