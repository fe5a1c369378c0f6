using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>
/// Keeps a drawn copy of this subtree in a render target and shows that copy as one quad while the
/// subtree draws exactly what it drew last time (same draws, places, colours, texts, texture and
/// material versions); any change redraws the copy first. For panels that stay still while something
/// beside them changes every frame: a software rasteriser then fills their pixels once, not every
/// frame. The copy spans what the subtree draws (within the window), follows its size and is freed
/// when the component is disabled or destroyed. Headless stages draw the subtree directly.
/// </summary>
public sealed class CachedLayer : Component
{
    internal DrawList.LayerCache Cache { get; } = new();

    /// <summary>How many times the copy was drawn afresh, for tests and benchmarks.</summary>
    public int Renders => Cache.Renders;

    protected override void OnDisable() => Cache.Release();

    protected override void OnDestroy() => Cache.Release();
}
