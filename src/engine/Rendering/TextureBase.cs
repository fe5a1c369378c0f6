namespace Vostrel.Engine.Rendering;

/// <summary>Something a screen element or a material can sample: a picture texture or a render target.</summary>
public abstract class TextureBase : IDisposable
{
    private static int _nextId;

    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int Height { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    public string Name { get; set; } = "";

    public bool IsDisposed { get; private set; }

    /// <summary>The renderer's handle for the GPU copy; set and read by the renderer only.</summary>
    internal object? GpuHandle { get; set; }

    internal IRenderer? Owner { get; set; }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Owner?.Release(this);
        Owner = null;
        GpuHandle = null;
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"{GetType().Name}({(Name.Length > 0 ? Name + ", " : "")}{Width}x{Height})";
}
