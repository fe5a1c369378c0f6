using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Stitch.Core.Analysis;

namespace Vostrel.Stitch.Library;

/// <summary>
/// Textures for the previews and the thumbnail atlases. Previews are kept for the most recently used
/// pictures only and released beyond that, so browsing every album does not pile up textures; a card
/// whose texture was released asks again (<see cref="TextureBase.IsDisposed"/>).
/// </summary>
public sealed class LobbyTextures : IDisposable
{
    private readonly Dictionary<PatternPicture, (Texture Texture, bool Loaded)> _previews = [];
    private readonly LinkedList<PatternPicture> _previewUse = new();
    private readonly Dictionary<RuntimeAtlas, (Texture Texture, int Version)> _atlases = [];

    /// <summary>Preview textures kept alive; more than the cards a page shows at once.</summary>
    public int PreviewCapacity { get; set; } = 40;

    public int PreviewCount => _previews.Count;

    /// <summary>Longest side of a preview texture, pixels; cards never show them larger, and small textures draw fast.</summary>
    public int PreviewMaxSide { get; set; } = 256;

    public Texture Preview(PatternPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (_previews.TryGetValue(picture, out var entry) && !entry.Texture.IsDisposed)
        {
            if (!entry.Loaded && picture.IsLoaded)
            {
                entry.Texture.SetPicture(Shrink(picture.Current));
                _previews[picture] = (entry.Texture, true);
            }
            _previewUse.Remove(picture);
            _previewUse.AddLast(picture);
            return entry.Texture;
        }

        var texture = new Texture(picture.IsLoaded ? Shrink(picture.Current) : picture.Current, FilterMode.Bilinear) { Name = "preview" };
        _previews[picture] = (texture, picture.IsLoaded);
        _previewUse.Remove(picture);
        _previewUse.AddLast(picture);
        while (_previewUse.Count > PreviewCapacity)
        {
            var oldest = _previewUse.First!.Value;
            _previewUse.RemoveFirst();
            if (_previews.Remove(oldest, out var old))
            {
                old.Texture.Dispose();
            }
        }
        return texture;
    }

    private Picture Shrink(Picture picture)
    {
        var side = Math.Max(picture.Width, picture.Height);
        if (side <= PreviewMaxSide)
        {
            return picture;
        }
        var scale = (float)PreviewMaxSide / side;
        return picture.Resize(Math.Max(1, (int)MathF.Round(picture.Width * scale)), Math.Max(1, (int)MathF.Round(picture.Height * scale)), ResizeMode.Bilinear);
    }

    /// <summary>The atlas's texture, uploaded again when its pixels changed.</summary>
    public Texture Atlas(RuntimeAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        if (!_atlases.TryGetValue(atlas, out var entry) || entry.Texture.IsDisposed)
        {
            entry = (new Texture(atlas.texture, FilterMode.Point) { Name = "thumbnails" }, atlas.Version);
            _atlases[atlas] = entry;
        }
        else if (entry.Version != atlas.Version)
        {
            entry.Texture.Upload();
            _atlases[atlas] = (entry.Texture, atlas.Version);
        }
        return entry.Texture;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _previews.Values)
        {
            texture.Dispose();
        }
        foreach (var (texture, _) in _atlases.Values)
        {
            texture.Dispose();
        }
        _previews.Clear();
        _previewUse.Clear();
        _atlases.Clear();
    }
}
