using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>
/// One pass of drawing, recorded before it reaches the renderer so that work nobody would see is left
/// out: a quad wholly covered by a later opaque quad is dropped, an opaque quad filling the whole frame
/// becomes the frame's clear colour, and the clip is set only where it changes between two draws. With
/// a software rasteriser every pixel filled costs, and a clip change ends a batch. Kept and reused by its
/// owner, so recording a frame allocates nothing once the lists have grown.
/// </summary>
internal sealed class DrawList : IRenderer
{
    // Pictures above this many pixels are not scanned for transparency (never treated as opaque).
    private const int OpacityScanLimit = 512 * 512;

    private static readonly ConditionalWeakTable<Texture, StrongBox<(int Version, bool Opaque)>> Opacity = [];

    private readonly List<Command> _commands = [];
    private readonly List<Occluder> _occluders = [];
    private readonly List<Shown> _shown = [];
    private readonly List<LayerCache> _layers = [];
    private Rect? _clip;
    private bool _cacheLayers;
    private int _layerDepth;
    private (Color32 Clear, float Width, float Height)? _shownFrame;

    /// <summary>Quads left out by the last <see cref="CullHidden"/>, for tests and benchmarks.</summary>
    public int Culled { get; private set; }

    public bool InUse { get; private set; }

    /// <param name="root">The subtree to record.</param>
    /// <param name="mapping">Canvas units to target pixels.</param>
    /// <param name="cacheLayers">Whether subtrees with a <see cref="CachedLayer"/> are shown from their copy (see <see cref="RenderLayers"/>).</param>
    public void Record(SceneObject root, ViewMapping mapping, bool cacheLayers = false)
    {
        InUse = true;
        _commands.Clear();
        _layers.Clear();
        _clip = null;
        _cacheLayers = cacheLayers;
        _layerDepth = 0;
        Culled = 0;
        var context = new DrawContext(this, mapping);
        Walk(root, context, 1f, null);
    }

    /// <summary>Drops the quads that later opaque quads cover completely.</summary>
    public void CullHidden()
    {
        _occluders.Clear();
        for (int i = _commands.Count - 1; i >= 0; i--)
        {
            var command = _commands[i];
            if (command.IsText)
            {
                continue;
            }

            // What the quad could touch: the renderer may round a clip outwards to whole pixels.
            var touched = command.Clip is { } clip ? command.Quad.Pixels.Intersect(RoundOut(clip)) : command.Quad.Pixels;
            if (IsCovered(touched, command.Clip))
            {
                command.Skip = true;
                _commands[i] = command;
                Culled++;
                continue;
            }

            if (command.Quad.Texture is null && command.Quad.Material is null && FindHole(command.Quad.Pixels, command.Clip) is { } hole)
            {
                command.Hole = hole;
                _commands[i] = command;
            }

            if (IsOpaque(command.Quad))
            {
                // What it surely fills: its rectangle inside the clip as given (any clip of the same
                // rectangle is rounded alike, so a quad under the same clip only needs the rectangle).
                var p = command.Quad.Pixels;
                _occluders.Add(new Occluder(p, command.Clip, command.Clip is { } c ? p.Intersect(c) : p));
            }
        }
    }

    /// <summary>
    /// Turns the last unclipped opaque plain quad that fills the whole target into the clear colour,
    /// dropping it and everything before it, which it hides; returns the colour to clear with.
    /// </summary>
    public Color32 FoldBackdrop(Color32 clear, float width, float height)
    {
        for (int i = _commands.Count - 1; i >= 0; i--)
        {
            var command = _commands[i];
            if (command.Skip || command.IsText || command.Clip is not null)
            {
                continue;
            }

            var quad = command.Quad;
            var p = quad.Pixels;
            // Within half a pixel of the edges it still covers every pixel's centre: the canvas's
            // mapping to pixels leaves a full-window rectangle a hair short (1279.9999 of 1280).
            if (quad.Texture is null && IsOpaque(quad) && p.X <= 0.5f && p.Y <= 0.5f && p.XMax >= width - 0.5f && p.YMax >= height - 0.5f)
            {
                for (int j = 0; j <= i; j++)
                {
                    var hidden = _commands[j];
                    if (!hidden.Skip)
                    {
                        hidden.Skip = true;
                        _commands[j] = hidden;
                        Culled++;
                    }
                }

                return quad.Color;
            }
        }

        return clear;
    }

    /// <summary>
    /// Whether what was recorded would look different from the last frame passed here: another draw,
    /// another place, colour or text, a texture or material changed since (their versions), another
    /// clear colour or size. The recorded frame becomes the one compared with next time.
    /// </summary>
    public bool ChangedSinceShown(Color32 clear, float width, float height)
    {
        bool changed = _shownFrame != (clear, width, height);
        _shownFrame = (clear, width, height);
        int n = 0;
        foreach (var command in CollectionsMarshal.AsSpan(_commands))
        {
            if (command.Skip)
            {
                continue;
            }

            var shown = new Shown(command, command.IsText ? 0 : Stamp(command.Quad));
            if (n < _shown.Count)
            {
                if (changed || !shown.Equals(_shown[n]))
                {
                    changed = true;
                    _shown[n] = shown;
                }
            }
            else
            {
                changed = true;
                _shown.Add(shown);
            }

            n++;
        }

        if (n < _shown.Count)
        {
            changed = true;
            _shown.RemoveRange(n, _shown.Count - n);
        }

        return changed;
    }

    /// <summary>Drops the recorded frame without drawing it.</summary>
    public void Discard()
    {
        _commands.Clear();
        _layers.Clear();
        InUse = false;
    }

    /// <summary>
    /// Redraws the copies of the cached layers whose drawing changed; call before the frame starts,
    /// as the copies are drawn into their own targets.
    /// </summary>
    public void RenderLayers(IRenderer renderer)
    {
        foreach (var layer in _layers)
        {
            if (!layer.Dirty || layer.Target is not { IsDisposed: false } target)
            {
                continue;
            }

            renderer.BeginTarget(target, Colors.Clear);
            Send(renderer, CollectionsMarshal.AsSpan(layer.Recorded), -layer.Bounds.X, -layer.Bounds.Y);
            renderer.EndTarget();
            layer.Dirty = false;
            layer.Renders++;
        }
    }

    /// <summary>Sends what is left to the renderer, in order, with each draw's clip.</summary>
    public void Replay(IRenderer renderer)
    {
        Send(renderer, CollectionsMarshal.AsSpan(_commands), 0, 0);
        _commands.Clear();
        _layers.Clear();
        InUse = false;
    }

    // Moved by (dx, dy): a cached layer's draws land in its own target, whose origin is its bounds' corner.
    private static void Send(IRenderer renderer, ReadOnlySpan<Command> commands, float dx, float dy)
    {
        Rect? sent = null;
        foreach (var original in commands)
        {
            if (original.Skip)
            {
                continue;
            }

            var command = dx == 0 && dy == 0 ? original : Shift(original, dx, dy);
            if (command.Clip != sent)
            {
                renderer.SetClip(command.Clip);
                sent = command.Clip;
            }

            if (command.IsText)
            {
                renderer.DrawText(command.Text);
            }
            else if (command.Hole is { } hole)
            {
                DrawAround(renderer, command.Quad, hole);
            }
            else
            {
                renderer.DrawQuad(command.Quad);
            }
        }

        if (sent is not null)
        {
            renderer.SetClip(null);
        }
    }

    private static Command Shift(Command command, float dx, float dy)
    {
        static Rect Move(Rect r, float dx, float dy) => r with { X = r.X + dx, Y = r.Y + dy };

        command.Clip = command.Clip is { } c ? Move(c, dx, dy) : null;
        command.Hole = command.Hole is { } h ? Move(h, dx, dy) : null;
        if (command.IsText)
        {
            command.Text = command.Text with { Position = command.Text.Position + new Vector2(dx, dy) };
        }
        else
        {
            command.Quad = command.Quad with { Pixels = Move(command.Quad.Pixels, dx, dy) };
        }

        return command;
    }

    void IRenderer.DrawQuad(in QuadDraw quad) => _commands.Add(new Command { Quad = quad, Clip = _clip });

    void IRenderer.DrawText(in TextDraw text) => _commands.Add(new Command { Text = text, IsText = true, Clip = _clip });

    void IRenderer.SetClip(Rect? pixels) => _clip = pixels;

    void IRenderer.BeginFrame(int width, int height, Color32 clear) => throw NotWhileDrawing();

    void IRenderer.EndFrame() => throw NotWhileDrawing();

    void IRenderer.BeginTarget(RenderTarget target, Color32 clear) => throw NotWhileDrawing();

    void IRenderer.EndTarget() => throw NotWhileDrawing();

    Picture IRenderer.ReadPixels(RenderTarget target) => throw NotWhileDrawing();

    Picture IRenderer.ReadScreen() => throw NotWhileDrawing();

    void IRenderer.Release(TextureBase texture) => throw NotWhileDrawing();

    private static InvalidOperationException NotWhileDrawing() =>
        new("A graphic may only draw quads and texts while the scene is drawn; render to targets before or after.");

    private void Walk(SceneObject obj, DrawContext context, float alpha, Rect? clip)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            alpha *= group.Alpha;
            if (alpha <= 0f)
            {
                return;
            }
        }

        var layer = _cacheLayers && _layerDepth == 0 && obj.GetComponent<CachedLayer>() is { IsActiveAndEnabled: true } cached ? cached : null;
        int first = _commands.Count;
        if (layer is not null)
        {
            _layerDepth++;
        }

        context.Alpha = alpha;
        context.Clip = clip;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                g.Draw(context);
            }
        }

        var childClip = clip;
        if (obj.GetComponent<Mask>() is { IsActiveAndEnabled: true })
        {
            var own = context.Mapping.ToPixels(obj.Rect.WorldRect);
            childClip = clip is { } outer ? outer.Intersect(own) : own;
        }

        // Drawing may not change the tree, so the children are walked as they stand.
        _clip = childClip;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], context, alpha, childClip);
        }

        _clip = clip;
        if (layer is not null)
        {
            _layerDepth--;
            CloseLayer(layer, first, clip, context.Mapping);
        }
    }

    // Moves the layer's draws out of the frame into the layer and puts one quad of its copy in their
    // place; the copy is marked for redrawing when the draws differ from the ones it was drawn from.
    private void CloseLayer(CachedLayer layer, int first, Rect? clip, ViewMapping mapping)
    {
        var cache = layer.Cache;
        cache.Recorded.Clear();
        for (int i = first; i < _commands.Count; i++)
        {
            cache.Recorded.Add(_commands[i]);
        }

        _commands.RemoveRange(first, _commands.Count - first);
        bool changed = cache.Target is not { IsDisposed: false };
        int n = 0;
        foreach (var command in CollectionsMarshal.AsSpan(cache.Recorded))
        {
            var shown = new Shown(command, command.IsText ? 0 : Stamp(command.Quad));
            if (n < cache.Shown.Count)
            {
                if (!Same(cache.Shown[n], shown))
                {
                    changed = true;
                    cache.Shown[n] = shown;
                }
            }
            else
            {
                changed = true;
                cache.Shown.Add(shown);
            }

            n++;
        }

        if (n < cache.Shown.Count)
        {
            changed = true;
            cache.Shown.RemoveRange(n, cache.Shown.Count - n);
        }

        // The same draws cover the same pixels: texts are measured only when something changed.
        var bounds = changed ? Bounds(CollectionsMarshal.AsSpan(cache.Recorded), mapping) : cache.Bounds;
        if (bounds.Width < 1 || bounds.Height < 1)
        {
            cache.Shown.Clear();
            return;
        }

        if (changed)
        {
            if (cache.Target is { } old && (old.IsDisposed || old.Width != (int)bounds.Width || old.Height != (int)bounds.Height))
            {
                old.Dispose();
                cache.Target = null;
            }

            cache.Target ??= new RenderTarget((int)bounds.Width, (int)bounds.Height) { Name = layer.SceneObject.Name, Filter = FilterMode.Point, Premultiplied = true };
            cache.Target.Opaque = HasBackdrop(CollectionsMarshal.AsSpan(cache.Recorded), bounds);
            cache.Bounds = bounds;
            cache.Dirty = true;
            cache.Version++;
        }

        _layers.Add(cache);
        var quad = new QuadDraw(bounds, cache.Target!, new Rect(0, 0, 1, 1), Colors.White, null, layer.SceneObject);
        _commands.Add(new Command { Quad = quad, Clip = clip, Layer = cache, LayerVersion = cache.Version });
    }

    // Equal draws, where places within a thousandth of a pixel count as the same: a layout worked out
    // afresh can land a hair apart, which no pixel shows, and the copy would be redrawn every frame.
    private static bool Same(Shown drawn, Shown now)
    {
        var c = now.Command;
        var d = drawn.Command;
        if (Near(c.Quad.Pixels, d.Quad.Pixels))
        {
            c.Quad = c.Quad with { Pixels = d.Quad.Pixels };
        }

        if (Vector2.DistanceSquared(c.Text.Position, d.Text.Position) < 1e-6f)
        {
            c.Text = c.Text with { Position = d.Text.Position };
        }

        return drawn.Equals(now with { Command = c });
    }

    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f && MathF.Abs(a.XMax - b.XMax) < 1e-3f && MathF.Abs(a.YMax - b.YMax) < 1e-3f;

    // Whether an opaque plain quad fills every pixel of the bounds: quads are filled where they cover
    // a pixel's centre, and what is drawn over an opaque pixel leaves it opaque.
    private static bool HasBackdrop(ReadOnlySpan<Command> commands, Rect bounds)
    {
        foreach (var command in commands)
        {
            if (command.IsText || command.Quad.Texture is not null || !IsOpaque(command.Quad))
            {
                continue;
            }

            var p = command.Clip is { } clip ? command.Quad.Pixels.Intersect(RoundOut(clip)) : command.Quad.Pixels;
            if (p.X <= bounds.X + 0.5f && p.Y <= bounds.Y + 0.5f && p.XMax >= bounds.XMax - 0.5f && p.YMax >= bounds.YMax - 0.5f)
            {
                return true;
            }
        }

        return false;
    }

    // Whole pixels around everything the draws can touch, within the target: a quad fills the pixels
    // whose centres it covers (a centre on its edge counted in); a text's extent is measured, with room
    // for glyphs reaching past their advance.
    private static Rect Bounds(ReadOnlySpan<Command> commands, ViewMapping mapping)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var command in commands)
        {
            Rect r;
            if (command.IsText)
            {
                var t = command.Text;
                float width = t.Font?.Measure(t.Text, t.Size) ?? Font.Default?.Measure(t.Text, t.Size) ?? Font.MeasureFallback(t.Text, t.Size);
                float pad = (t.Size * 0.25f) + 2f;
                r = RoundOut(new Rect(t.Position.X - pad, t.Position.Y - pad, width + (2 * pad), t.Size + (2 * pad)));
            }
            else
            {
                var p = command.Quad.Pixels;
                float left = MathF.Floor(p.X + 0.499f);
                float top = MathF.Floor(p.Y + 0.499f);
                r = new Rect(left, top, MathF.Ceiling(p.XMax - 0.499f) - left, MathF.Ceiling(p.YMax - 0.499f) - top);
            }

            if (command.Clip is { } clip)
            {
                r = r.Intersect(RoundOut(clip));
            }

            if (r.Width <= 0 || r.Height <= 0)
            {
                continue;
            }

            x0 = MathF.Min(x0, r.X);
            y0 = MathF.Min(y0, r.Y);
            x1 = MathF.Max(x1, r.XMax);
            y1 = MathF.Max(y1, r.YMax);
        }

        if (x1 <= x0 || y1 <= y0)
        {
            return default;
        }

        return new Rect(x0, y0, x1 - x0, y1 - y0).Intersect(new Rect(0, 0, MathF.Ceiling(mapping.TargetWidth), MathF.Ceiling(mapping.TargetHeight)));
    }

    private bool IsCovered(Rect touched, Rect? clip)
    {
        if (touched.Width <= 0 || touched.Height <= 0)
        {
            return true;
        }

        foreach (var o in CollectionsMarshal.AsSpan(_occluders))
        {
            if (Contains(o.Clip == clip ? o.Pixels : o.Filled, touched))
            {
                return true;
            }
        }

        return false;
    }

    // A plain quad whose middle a later opaque quad covers (a card's border around its picture) is
    // drawn as the strips around that middle; worth it only when the middle is most of the quad.
    private Rect? FindHole(Rect pixels, Rect? clip)
    {
        float area = pixels.Width * pixels.Height;
        foreach (var o in CollectionsMarshal.AsSpan(_occluders))
        {
            var hole = (o.Clip == clip ? o.Pixels : o.Filled).Intersect(pixels);
            if (hole.Width * hole.Height >= area * 0.5f)
            {
                return hole;
            }
        }

        return null;
    }

    // The strips share their edges exactly with each other and with the hole, so every pixel is
    // filled once, as the whole quad would have filled it outside the hole.
    private static void DrawAround(IRenderer renderer, in QuadDraw quad, Rect hole)
    {
        var p = quad.Pixels;
        Strip(renderer, quad, p.X, p.Y, p.XMax, hole.Y);
        Strip(renderer, quad, p.X, hole.YMax, p.XMax, p.YMax);
        Strip(renderer, quad, p.X, hole.Y, hole.X, hole.YMax);
        Strip(renderer, quad, hole.XMax, hole.Y, p.XMax, hole.YMax);
    }

    private static void Strip(IRenderer renderer, in QuadDraw quad, float x0, float y0, float x1, float y1)
    {
        if (x1 > x0 && y1 > y0)
        {
            renderer.DrawQuad(quad with { Pixels = new Rect(x0, y0, x1 - x0, y1 - y0) });
        }
    }

    private static bool Contains(Rect outer, Rect inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    private static bool IsOpaque(in QuadDraw quad)
    {
        if (quad.Color.a != 255 || quad.Material is not null)
        {
            return false;
        }

        return quad.Texture switch
        {
            null => true,
            Texture t => IsOpaque(t),
            _ => false,
        };
    }

    private static bool IsOpaque(Texture texture)
    {
        var box = Opacity.GetOrCreateValue(texture);
        if (box.Value.Version == texture.Version && box.Value.Version != 0)
        {
            return box.Value.Opaque;
        }

        var pixels = texture.Picture.Pixels;
        bool opaque = pixels.Length > 0 && pixels.Length <= OpacityScanLimit;
        if (opaque)
        {
            foreach (var p in pixels)
            {
                if (p.a != 255)
                {
                    opaque = false;
                    break;
                }
            }
        }

        box.Value = (texture.Version, opaque);
        return opaque;
    }

    // What a quad shows beyond its own fields: the contents of its texture and of its material's.
    private static int Stamp(in QuadDraw quad)
    {
        var hash = new HashCode();
        if (quad.Texture is Texture t)
        {
            hash.Add(t.Version);
            hash.Add(t.Filter);
            hash.Add(t.Wrap);
        }

        if (quad.Material is { } m)
        {
            hash.Add(m.ContentStamp());
        }

        return hash.ToHashCode();
    }

    private static Rect RoundOut(Rect r)
    {
        float x0 = MathF.Floor(r.X);
        float y0 = MathF.Floor(r.Y);
        return new Rect(x0, y0, MathF.Ceiling(r.XMax) - x0, MathF.Ceiling(r.YMax) - y0);
    }

    /// <summary>A cached layer's draws of the last frame, the ones its copy shows, and the copy.</summary>
    internal sealed class LayerCache
    {
        public List<Command> Recorded { get; } = [];

        public List<Shown> Shown { get; } = [];

        public RenderTarget? Target { get; set; }

        public Rect Bounds { get; set; }

        public bool Dirty { get; set; }

        public int Version { get; set; }

        public int Renders { get; set; }

        /// <summary>Frees the copy; the next frame that shows the layer draws it afresh.</summary>
        public void Release()
        {
            Target?.Dispose();
            Target = null;
            Shown.Clear();
            Recorded.Clear();
        }
    }

    internal readonly record struct Shown(Command Command, int Stamp);

    private readonly record struct Occluder(Rect Pixels, Rect? Clip, Rect Filled);

    internal record struct Command
    {
        public LayerCache? Layer;
        public int LayerVersion;
        public QuadDraw Quad;
        public TextDraw Text;
        public Rect? Clip;
        public Rect? Hole;
        public bool IsText;
        public bool Skip;
    }
}
