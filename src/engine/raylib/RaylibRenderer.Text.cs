using System.Runtime.InteropServices;
using Raylib_cs;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Rendering;
using EngineFont = Vostrel.Engine.Rendering.Font;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    private readonly Dictionary<(string Path, int Size), LoadedFont> _fonts = [];
    private readonly Dictionary<string, FontGlyphs> _glyphs = new(StringComparer.Ordinal);

    public void DrawText(in TextDraw text)
    {
        if (text.Text.Length == 0)
        {
            return;
        }

        ClearIfPending();
        int size = SizeBucket(text.Size);
        Raylib_cs.Font font = text.Font is { } f ? GetFont(f, size, text.Text) : RL.GetFontDefault();
        RL.DrawTextEx(font, text.Text, text.Position, text.Size, 0, ToRl(text.Color));
    }

    /// <summary>
    /// The atlas of a font at a size, holding every character the texts drawn with that font have
    /// used so far (that the font has); a text with a new one rebuilds the atlas once.
    /// </summary>
    private Raylib_cs.Font GetFont(EngineFont font, int size, string text)
    {
        if (!_glyphs.TryGetValue(font.Path, out var glyphs))
        {
            glyphs = new FontGlyphs();
            _glyphs[font.Path] = glyphs;
        }

        glyphs.Include(font, text);
        var key = (font.Path, size);
        if (_fonts.TryGetValue(key, out var loaded))
        {
            if (loaded.Version == glyphs.Version)
            {
                return loaded.Drawn;
            }

            // Quads already batched may still sample the old atlas.
            Rlgl.DrawRenderBatchActive();
            Unload(loaded);
        }

        var codepoints = glyphs.Codepoints();
        var atlas = RL.LoadFontEx(font.Path, size, codepoints, codepoints.Length);
        var fallback = atlas.Texture.Id == 0;
        if (fallback)
        {
            EngineLog.Warning($"Font '{font.Path}' could not be loaded at {size} px; using the built-in font.");
            atlas = RL.GetFontDefault();
            loaded = new LoadedFont(atlas, atlas, glyphs.Version, true, null);
        }
        else
        {
            RL.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
            loaded = IntoAtlas(atlas, glyphs.Version);
        }

        _fonts[key] = loaded;
        return loaded.Drawn;
    }

    /// <summary>
    /// Copies a font's glyph atlas into the shared atlas, so text draws in the same batch as the
    /// pictures around it; the font keeps its own texture when there is no room.
    /// </summary>
    private LoadedFont IntoAtlas(Raylib_cs.Font font, int version)
    {
        var own = font.Texture;
        if (!_atlas.IsUsable || own.Width > SpriteAtlas.MaxFont || own.Height > SpriteAtlas.MaxFont
            || !_atlas.TryPlace(own.Width, own.Height, out var slot))
        {
            return new LoadedFont(font, font, version, false, null);
        }

        var image = RL.LoadImageFromTexture(own);
        try
        {
            var picture = CopyImage(ref image);
            _atlas.Write(slot, picture.Width, picture.Height, picture.Pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }

        var recs = (Rectangle*)NativeMemory.Alloc((nuint)font.GlyphCount, (nuint)sizeof(Rectangle));
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            recs[i] = SpriteAtlas.Source(slot, r.X, r.Y, r.Width, r.Height);
        }

        var drawn = font;
        drawn.Texture = _atlas.Texture;
        drawn.Recs = recs;
        return new LoadedFont(font, drawn, version, false, slot);
    }

    // One atlas per pixel size up to 48, then per 4 pixels: crisp glyphs without an atlas for every fraction.
    private static int SizeBucket(float size)
    {
        int s = Math.Max(6, (int)MathF.Round(size));
        return s <= 48 ? s : Math.Min(256, (s + 2) / 4 * 4);
    }

    private void Unload(LoadedFont loaded)
    {
        if (loaded.Slot is { } slot)
        {
            _atlas.Free(slot);
            NativeMemory.Free(loaded.Drawn.Recs);
        }

        if (!loaded.Fallback)
        {
            RL.UnloadFont(loaded.Font);
        }
    }

    private void UnloadFonts()
    {
        foreach (var f in _fonts.Values)
        {
            Unload(f);
        }

        _fonts.Clear();
    }

    /// <summary>A loaded font, and the same glyphs as drawn: from the shared atlas when it has a slot there.</summary>
    private readonly record struct LoadedFont(Raylib_cs.Font Font, Raylib_cs.Font Drawn, int Version, bool Fallback, Slot? Slot);

    /// <summary>The characters one font's atlases hold: printable ASCII, then whatever the texts bring.</summary>
    private sealed class FontGlyphs
    {
        private readonly SortedSet<int> _held = [.. Enumerable.Range(32, 95)];
        private readonly HashSet<int> _missing = [];

        /// <summary>Grows when a character is added.</summary>
        public int Version { get; private set; }

        public void Include(EngineFont font, string text)
        {
            foreach (var c in text)
            {
                if (c is < ' ' or > '~')
                {
                    IncludeRunes(font, text);
                    return;
                }
            }
        }

        public int[] Codepoints() => [.. _held];

        private void IncludeRunes(EngineFont font, string text)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                int c = rune.Value;
                if (c < 32 || _held.Contains(c) || _missing.Contains(c))
                {
                    continue;
                }

                // A character the font lacks would only add an empty glyph (and a warning) to the atlas.
                if (font.HasGlyph(c))
                {
                    _held.Add(c);
                    Version++;
                }
                else
                {
                    _missing.Add(c);
                }
            }
        }
    }
}
