using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;

namespace Vostrel.Stitch.Library;

/// <summary>Small pictures of the lobby drawn at run time: discs for badges and icons, the coin, a lock.</summary>
public static class LobbyArt
{
    private static Texture? _coin;
    private static Texture? _lock;
    private static Texture? _stitch;

    /// <summary>A white anti-aliased disc; tint it with the image's colour.</summary>
    public static Texture Disc => UI.ThemeArt.Disc;

    /// <summary>The game's one coin: the generated coin icon of the assets, or a drawn coin without them.</summary>
    public static Texture Coin => _coin ??= new Texture(CoinPicture(), FilterMode.Bilinear) { Name = "coin" };

    public static Texture Lock => _lock ??= new Texture(DrawLock(64), FilterMode.Bilinear) { Name = "lock" };

    /// <summary>A cross stitch in white on transparent, for the loading mark and the hidden cover.</summary>
    public static Texture Stitch => _stitch ??= new Texture(DrawStitch(64), FilterMode.Bilinear) { Name = "stitch" };

    public static Color32 Hex(string hex) => Colors.FromHex(hex);

    private static Picture CoinPicture()
    {
        var path = Path.Combine(Board.BoardArtwork.DefaultFolder, "icons", "coin.png");
        return File.Exists(path) ? Picture.Load(path) : DrawCoin(64);
    }

    private static Picture DrawCoin(int side)
    {
        var picture = new Picture(side, side);
        var r = side / 2f;
        var rim = Hex("#C98A14");
        var face = Hex("#F5C542");
        var shine = Hex("#FFE58A");
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = Math.Clamp(r - d, 0f, 1f);
                var c = d > r * 0.78f ? rim : (dx + dy < -r * 0.3f && d < r * 0.62f ? shine : face);
                picture.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)(a * 255)));
            }
        }
        return picture;
    }

    private static Picture DrawLock(int side)
    {
        var picture = new Picture(side, side);
        var body = Colors.White;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // Body in the lower part, a ring of a shackle above it (rows count from the top).
                var inBody = y >= side * 0.45f && y < side * 0.95f && x >= side * 0.18f && x < side * 0.82f;
                var cx = x + 0.5f - (side / 2f);
                var cy = y + 0.5f - (side * 0.45f);
                var d = MathF.Sqrt((cx * cx) + (cy * cy));
                var inShackle = cy < 0 && d > side * 0.17f && d < side * 0.27f;
                if (inBody || inShackle)
                {
                    picture.SetPixel(x, y, body);
                }
            }
        }
        return picture;
    }

    private static Picture DrawStitch(int side)
    {
        var picture = new Picture(side, side);
        var w = side * 0.09f;
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var d1 = MathF.Abs(px - py) / MathF.Sqrt(2);
                var d2 = MathF.Abs(px + py - side) / MathF.Sqrt(2);
                var inside = px > side * 0.15f && px < side * 0.85f && py > side * 0.15f && py < side * 0.85f;
                var a = inside ? Math.Clamp(w - MathF.Min(d1, d2) + 0.5f, 0f, 1f) : 0f;
                picture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
            }
        }
        return picture;
    }
}
