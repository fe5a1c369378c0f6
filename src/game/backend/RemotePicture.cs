using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Backend;

/// <summary>
/// A picture that arrives later: transparent at first, replaced (possibly with another size) once
/// the stored file has been read or downloaded.
/// </summary>
public sealed class RemotePicture
{
    public RemotePicture(string shortCode, int width, int height)
    {
        ShortCode = shortCode;
        Picture = new Picture(Math.Max(width, 1), Math.Max(height, 1));
        Picture.Fill(new Color32(0, 0, 0, 0));
    }

    public string ShortCode { get; }

    /// <summary>The current picture; replaced when the stored one arrives.</summary>
    public Picture Picture { get; private set; }

    public bool IsLoaded { get; private set; }

    /// <summary>Set when loading ended without a picture; it stays transparent.</summary>
    public bool Failed { get; private set; }

    public bool IsDone => IsLoaded || Failed;

    /// <summary>Raised on the main thread when the picture has arrived.</summary>
    public event Action<RemotePicture>? Loaded;

    internal void Set(Picture picture)
    {
        Picture = picture;
        IsLoaded = true;
        Loaded?.Invoke(this);
    }

    internal void Fail() => Failed = true;
}
