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
    private readonly Dictionary<object, Entry> _previews = [];
    private readonly LinkedList<object> _previewUse = new();
    private readonly Dictionary<object, LinkedListNode<object>> _previewNodes = [];
    private readonly Dictionary<RuntimeAtlas, (Texture Texture, int Version)> _atlases = [];

    /// <summary>
    /// Preview textures kept alive, by pattern: a whole album page of cards (up to 150) and then
    /// some, so cards recycled while scrolling find their picture already on the GPU instead of
    /// shrinking and uploading it again. Each is at most 256 × 256, a quarter of a megabyte and
    /// its place in the renderer's shared atlas, so the cache stays under about 80 MB.
    /// </summary>
    public int PreviewCapacity { get; set; } = 160;

    public int PreviewCount => _previews.Count;

    /// <summary>Longest side of a preview texture, pixels; cards never show them larger, and small textures draw fast.</summary>
    public int PreviewMaxSide { get; set; } = 256;

    /// <summary>Drawn sizes are rounded up to this many pixels, so a window resized a little keeps its textures.</summary>
    public const int SideStep = 16;

    /// <summary>
    /// The texture of a picture. With a key (the pattern's id) the texture outlives the picture
    /// object: the picture service keeps only a few pictures and hands out a fresh, still empty one
    /// for a pattern it let go, while the texture already holds its pixels.
    /// </summary>
    /// <param name="picture">The pattern's picture, loaded or still on its way.</param>
    /// <param name="key">What the texture is kept under; the picture itself when null.</param>
    /// <param name="drawnSide">
    /// The longest side the texture is drawn at, in pixels, when known: the picture is shrunk to
    /// about that size (never above <see cref="PreviewMaxSide"/>), as a software rasteriser reads
    /// a texture drawn smaller than it is far more slowly than one drawn at its size. A bigger
    /// drawing later makes it again from the picture; a smaller one keeps it.
    /// </param>
    public Texture Preview(PatternPicture picture, object? key = null, float drawnSide = 0)
    {
        ArgumentNullException.ThrowIfNull(picture);
        key ??= picture;
        var sized = drawnSide > 0;
        var side = SideFor(drawnSide);
        if (_previews.TryGetValue(key, out var entry) && !entry.Texture.IsDisposed)
        {
            if (picture.IsLoaded && (!entry.Loaded || (sized && (!entry.Sized || side > entry.Side))))
            {
                entry.Texture.SetPicture(Shrink(picture.Current, side));
                _previews[key] = new Entry(entry.Texture, true, side, sized);
            }
            Touch(key);
            return entry.Texture;
        }

        var texture = new Texture(picture.IsLoaded ? Shrink(picture.Current, side) : picture.Current, FilterMode.Bilinear) { Name = "preview" };
        _previews[key] = new Entry(texture, picture.IsLoaded, side, sized);
        Touch(key);
        while (_previewUse.Count > PreviewCapacity)
        {
            var oldest = _previewUse.First!.Value;
            _previewUse.RemoveFirst();
            _previewNodes.Remove(oldest);
            if (_previews.Remove(oldest, out var old))
            {
                old.Texture.Dispose();
            }
        }
        return texture;
    }

    // Unknown (not laid out yet) is the largest; known sizes round up to the step.
    private int SideFor(float drawnSide)
    {
        if (!(drawnSide > 0))
        {
            return PreviewMaxSide;
        }
        var stepped = (int)MathF.Ceiling(drawnSide / SideStep) * SideStep;
        return Math.Clamp(stepped, SideStep, PreviewMaxSide);
    }

    /// <summary>Whether the preview under this key holds the real picture (not the empty placeholder).</summary>
    public bool IsPreviewLoaded(object key) => _previews.TryGetValue(key, out var entry) && entry.Loaded && !entry.Texture.IsDisposed;

    // Cards ask every frame, so moving to the back of the use order must not search the list.
    private void Touch(object key)
    {
        if (_previewNodes.TryGetValue(key, out var node))
        {
            _previewUse.Remove(node);
            _previewUse.AddLast(node);
        }
        else
        {
            _previewNodes[key] = _previewUse.AddLast(key);
        }
    }

    private static Picture Shrink(Picture picture, int maxSide)
    {
        var side = Math.Max(picture.Width, picture.Height);
        if (side <= maxSide)
        {
            return picture;
        }
        var scale = (float)maxSide / side;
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
        foreach (var entry in _previews.Values)
        {
            entry.Texture.Dispose();
        }
        foreach (var (texture, _) in _atlases.Values)
        {
            texture.Dispose();
        }
        _previews.Clear();
        _previewUse.Clear();
        _previewNodes.Clear();
        _atlases.Clear();
    }

    /// <summary>A preview texture, whether it holds the real picture, the longest side it was made for and whether that was a drawn size.</summary>
    private readonly record struct Entry(Texture Texture, bool Loaded, int Side, bool Sized);
}
