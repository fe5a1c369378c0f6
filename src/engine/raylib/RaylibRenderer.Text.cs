using Raylib_cs;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Rendering;
using EngineFont = Vostrel.Engine.Rendering.Font;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    // Latin-1, Latin Extended-A and the typographic signs the game's texts use.
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(string Path, int Size), Raylib_cs.Font> _fonts = [];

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

    private void UnloadFonts()
    {
        foreach (var f in _fonts.Values)
        {
            RL.UnloadFont(f);
        }

        _fonts.Clear();
    }
}
