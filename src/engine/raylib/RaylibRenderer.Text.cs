using Raylib_cs;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using EngineFont = Vostrel.Engine.Rendering.Font;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    private readonly Dictionary<(string Path, int Size), LoadedFont> _fonts = [];
    private readonly Dictionary<string, FontGlyphs> _glyphs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]?> _fontFiles = new(StringComparer.Ordinal);

    // Space around every glyph in a font's atlas, as the window library's own font loading leaves.
    private const int GlyphPadding = 4;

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

        loaded = LoadFont(font.Path, size, glyphs.Codepoints(), glyphs.Version);
        _fonts[key] = loaded;
        return loaded.Drawn;
    }

    /// <summary>
    /// Rasterises a font's glyphs at a size (the font file is read once per run) and places their
    /// atlas in the shared atlas, or in a texture of its own when there is no room; the built-in
    /// font, with a warning, when the file cannot be read.
    /// </summary>
    private LoadedFont LoadFont(string path, int size, int[] codepoints, int version)
    {
        var glyphs = FontFile(path) is { } file ? Rasterize(file, size, codepoints) : null;
        if (glyphs is not { } font)
        {
            EngineLog.Warning($"Font '{path}' could not be loaded at {size} px; using the built-in font.");
            var builtIn = RL.GetFontDefault();
            return new LoadedFont(builtIn, version, true, null);
        }

        Rectangle* recs = null;
        var image = RL.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, font.GlyphPadding, 0);
        font.Recs = recs;
        try
        {
            // The glyphs fill the atlas from the top; the rows below them stay out of the shared atlas.
            int height = UsedHeight(font, image.Height);
            if (_atlas.IsUsable && image.Width <= SpriteAtlas.MaxFont && height <= SpriteAtlas.MaxFont
                && _atlas.TryPlace(image.Width, height, out var slot))
            {
                // Drawn in the same batch as the pictures around it: the glyphs' places become places in the shared atlas.
                _atlas.Write(slot, image.Width, height, GrayAlphaPixels(image, height));
                for (int i = 0; i < font.GlyphCount; i++)
                {
                    var r = recs[i];
                    recs[i] = SpriteAtlas.Source(slot, r.X, r.Y, r.Width, r.Height);
                }

                font.Texture = _atlas.Texture;
                return new LoadedFont(font, version, false, slot);
            }

            font.Texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new LoadedFont(font, version, false, null);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private byte[]? FontFile(string path)
    {
        if (!_fontFiles.TryGetValue(path, out var file))
        {
            try
            {
                file = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
            }

            _fontFiles[path] = file;
        }

        return file;
    }

    /// <summary>The glyphs of the codepoints at a size, their own pictures already let go (the atlas holds them); null when the file is no font.</summary>
    private static Raylib_cs.Font? Rasterize(byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = RL.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        return new Raylib_cs.Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs };
    }

    private static int UsedHeight(Raylib_cs.Font font, int atlasHeight)
    {
        float bottom = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            bottom = MathF.Max(bottom, font.Recs[i].Y + font.Recs[i].Height);
        }

        return Math.Clamp((int)MathF.Ceiling(bottom) + font.GlyphPadding, 1, atlasHeight);
    }

    /// <summary>The top rows of a font atlas (white, its coverage in the alpha) as pixels: straight alpha, like every picture.</summary>
    private static Color32[] GrayAlphaPixels(Image image, int rows)
    {
        var count = image.Width * rows;
        var source = new ReadOnlySpan<byte>(image.Data, count * 2);
        var pixels = new Color32[count];
        for (int i = 0; i < count; i++)
        {
            byte gray = source[2 * i];
            pixels[i] = new Color32(gray, gray, gray, source[(2 * i) + 1]);
        }

        return pixels;
    }

    // One atlas per pixel size up to 48, then per 4 pixels: crisp glyphs without an atlas for every fraction.
    private static int SizeBucket(float size)
    {
        int s = Math.Max(6, (int)MathF.Round(size));
        return s <= 48 ? s : Math.Min(256, (s + 2) / 4 * 4);
    }

    private void Unload(LoadedFont loaded)
    {
        if (loaded.Fallback)
        {
            return;
        }

        if (loaded.Slot is { } slot)
        {
            _atlas.Free(slot);
        }
        else
        {
            RL.UnloadTexture(loaded.Drawn.Texture);
        }

        RL.UnloadFontData(loaded.Drawn.Glyphs, loaded.Drawn.GlyphCount);
        RL.MemFree(loaded.Drawn.Recs);
    }

    private void UnloadFonts()
    {
        foreach (var f in _fonts.Values)
        {
            Unload(f);
        }

        _fonts.Clear();
    }

    /// <summary>A loaded font as drawn: from the shared atlas when it has a slot there, else from its own texture.</summary>
    private readonly record struct LoadedFont(Raylib_cs.Font Drawn, int Version, bool Fallback, Slot? Slot);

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
