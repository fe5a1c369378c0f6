using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Core.Analysis;

/// <summary>
/// One picture that many progress thumbnails share, filled shelf by shelf. Positions are in pixels
/// from the atlas's bottom-left corner; <see cref="texture"/> keeps its rows top first like every
/// picture, so the game uploads it as it is and samples it nearest-neighbour.
/// </summary>
public sealed class RuntimeAtlas
{
    public RuntimeAtlas(int side)
    {
        // A new picture is all zero: fully transparent.
        texture = new Picture(side, side);
    }

    /// <summary>The atlas pixels, side × side, 8-bit RGBA.</summary>
    public readonly Picture texture;

    /// <summary>Next free x in the current shelf.</summary>
    public int posX;

    /// <summary>Base line of the current shelf, from the atlas's bottom.</summary>
    public int posY;

    /// <summary>Height of the current shelf including gaps.</summary>
    public int maxHeight;

    /// <summary>Side of <see cref="texture"/> in pixels.</summary>
    public int Side => texture.Width;

    /// <summary>Counts the times the pixels changed; the game re-uploads when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Raised on the main thread after new pixels were copied in.</summary>
    public event Action<RuntimeAtlas>? Applied;

    /// <summary>Marks the pixels as changed (the "apply" after a thumbnail was copied in).</summary>
    public void Apply()
    {
        Version++;
        Applied?.Invoke(this);
    }
}
