using Vostrel.Engine.Pictures;

namespace Vostrel.Engine.Rendering;

/// <summary>
/// A GPU texture backed by a CPU picture (row 0 at the top). Changes reach the GPU at the next draw,
/// as one upload however many pixels changed in the frame: write with <see cref="SetPixel"/> (or into
/// <see cref="Picture"/> and call <see cref="Upload"/>), then the renderer sends the picture once.
/// </summary>
public sealed class Texture : TextureBase
{
    public Texture(Picture picture, FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp)
    {
        Picture = picture;
        Filter = filter;
        Wrap = wrap;
        Version = 1;
    }

    public Texture(int width, int height, FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp)
        : this(new Picture(width, height), filter, wrap)
    {
    }

    public Picture Picture { get; private set; }

    public override int Width => Picture.Width;

    public override int Height => Picture.Height;

    /// <summary>Grows on every change; the renderer uploads when its copy is older.</summary>
    public int Version { get; private set; }

    /// <summary>How many times the renderer has sent this picture to the GPU.</summary>
    public int UploadCount { get; internal set; }

    /// <summary>Marks the whole picture for upload at the next draw.</summary>
    public void Upload() => Version++;

    /// <summary>Writes one pixel (y = 0 at the top row) and marks the texture for upload unless it already had that colour.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        if (Picture.GetPixel(x, y) == color)
        {
            return;
        }

        Picture.SetPixel(x, y, color);
        Version++;
    }

    public Color32 GetPixel(int x, int y) => Picture.GetPixel(x, y);

    /// <summary>Replaces the picture (any size); the GPU copy is rebuilt at the next draw.</summary>
    public void SetPicture(Picture picture)
    {
        Picture = picture;
        Version++;
    }

    /// <summary>Resizes to a fresh transparent picture of the new size.</summary>
    public void Resize(int width, int height)
    {
        if (width != Width || height != Height)
        {
            SetPicture(new Picture(width, height));
        }
    }
}
