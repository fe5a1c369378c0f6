using Raylib_cs;
using Vostrel.Engine.Pictures;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// One GPU texture shared by the small pictures (masks, icons, number sprites), the font atlases
    /// and the flat colour, so that a run of UI quads stays one draw call instead of one per texture
    /// switch. Each picture sits in a slot with its edge pixels repeated around it, so bilinear
    /// sampling at its border reads what a clamped texture of its own would. Slots of released
    /// pictures are reused by pictures that fit; when nothing fits, the picture gets a texture of its own.
    /// </summary>
    internal sealed class SpriteAtlas : IDisposable
    {
        public const int Side = 3072;

        /// <summary>The largest picture side placed in the atlas; bigger ones keep their own texture.</summary>
        public const int MaxPicture = 256;

        public const int MaxFont = 512;

        private const int Pad = 2;
        private const int WhiteSide = 8;

        private readonly List<Slot> _free = [];
        private int _shelfX;
        private int _shelfY;
        private int _shelfHeight;

        public SpriteAtlas()
        {
            // Left uninitialised: only written slots are ever sampled, padding included.
            Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, Side, Side, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = Side,
                Height = Side,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            RL.SetTextureFilter(Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(Texture, TextureWrap.Clamp);
            if (TryPlace(WhiteSide, WhiteSide, out var white))
            {
                var pixels = new Color32[WhiteSide * WhiteSide];
                Array.Fill(pixels, new Color32(255, 255, 255, 255));
                Write(white, WhiteSide, WhiteSide, pixels);

                // The middle of the block: bilinear samples there read white only.
                White = new Rectangle(white.X + 2, white.Y + 2, WhiteSide - 4, WhiteSide - 4);
            }
        }

        public Texture2D Texture { get; }

        /// <summary>Where a flat colour samples pure white.</summary>
        public Rectangle White { get; }

        public bool IsUsable => Texture.Id != 0;

        /// <summary>A free place for a picture of this size (its padding included in the slot).</summary>
        public bool TryPlace(int width, int height, out Slot slot)
        {
            int w = width + (2 * Pad), h = height + (2 * Pad);
            int best = -1;
            for (int i = 0; i < _free.Count; i++)
            {
                var f = _free[i];
                if (f.Width >= w && f.Height >= h && (best < 0 || (f.Width * f.Height) < (_free[best].Width * _free[best].Height)))
                {
                    best = i;
                }
            }

            if (best >= 0)
            {
                slot = _free[best];
                _free.RemoveAt(best);
                return true;
            }

            if (_shelfX + w > Side)
            {
                _shelfY += _shelfHeight;
                _shelfX = 0;
                _shelfHeight = 0;
            }

            if (_shelfY + h > Side || w > Side)
            {
                slot = default;
                return false;
            }

            slot = new Slot(_shelfX, _shelfY, w, h);
            _shelfX += w;
            _shelfHeight = Math.Max(_shelfHeight, h);
            return true;
        }

        public void Free(Slot slot) => _free.Add(slot);

        /// <summary>Writes a picture into its slot, its edges repeated into the padding.</summary>
        public void Write(Slot slot, int width, int height, ReadOnlySpan<Color32> pixels)
        {
            int w = width + (2 * Pad), h = height + (2 * Pad);
            var padded = new Color32[w * h];
            for (int y = 0; y < h; y++)
            {
                int sy = Math.Clamp(y - Pad, 0, height - 1);
                var row = pixels.Slice(sy * width, width);
                var dest = padded.AsSpan(y * w, w);
                row.CopyTo(dest[Pad..]);
                dest[..Pad].Fill(row[0]);
                dest[(Pad + width)..].Fill(row[width - 1]);
            }

            fixed (Color32* p = padded)
            {
                RL.UpdateTextureRec(Texture, new Rectangle(slot.X, slot.Y, w, h), p);
            }
        }

        /// <summary>The atlas rectangle of a picture's region, in the picture's own pixels from its top-left.</summary>
        public static Rectangle Source(Slot slot, float x, float y, float width, float height) =>
            new(slot.X + Pad + x, slot.Y + Pad + y, width, height);

        public void Dispose() => RL.UnloadTexture(Texture);
    }

    internal readonly record struct Slot(int X, int Y, int Width, int Height);

    private static bool FitsAtlas(Picture picture) =>
        picture.Width is > 0 and <= SpriteAtlas.MaxPicture && picture.Height is > 0 and <= SpriteAtlas.MaxPicture;
}
