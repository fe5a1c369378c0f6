using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.Rendering;

/// <summary>
/// The headless renderer: records the draw calls of the last frame (and of each render target
/// pass) and counts texture uploads the way the window's renderer would make them.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    private readonly List<DrawCall> _frame = [];
    private readonly List<DrawCall> _pending = [];
    private readonly Dictionary<TextureBase, int> _uploaded = [];
    private readonly HashSet<RenderTarget> _targets = [];
    private Rect? _clip;
    private RenderTarget? _target;
    private List<DrawCall>? _targetCalls;

    /// <summary>The calls of the last finished frame, in drawing order.</summary>
    public IReadOnlyList<DrawCall> LastFrame => _frame;

    /// <summary>The calls of the last pass into each render target.</summary>
    public Dictionary<RenderTarget, List<DrawCall>> TargetPasses { get; } = [];

    public int FramesDrawn { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Textures and render targets that hold a GPU copy (drawn or drawn into, and not yet released).</summary>
    public int LiveTextures => _uploaded.Count + _targets.Count;

    public void BeginFrame(int width, int height, Color32 clear)
    {
        Width = width;
        Height = height;
        _pending.Clear();
        _clip = null;
    }

    public void EndFrame()
    {
        _frame.Clear();
        _frame.AddRange(_pending);
        FramesDrawn++;
    }

    public void BeginTarget(RenderTarget target, Color32 clear)
    {
        target.Owner = this;
        _targets.Add(target);
        _target = target;
        _targetCalls = [];
    }

    public void EndTarget()
    {
        if (_target is not null && _targetCalls is not null)
        {
            TargetPasses[_target] = _targetCalls;
        }

        _target = null;
        _targetCalls = null;
    }

    public void DrawQuad(in QuadDraw quad)
    {
        Touch(quad.Texture);
        if (quad.Material is { } m)
        {
            foreach (var (_, t) in m.Textures)
            {
                Touch(t);
            }
        }

        Record(new DrawCall("quad", quad.Pixels, quad.Color, quad.Texture, quad.Material, null, quad.Source, _clip, _target));
    }

    public void DrawText(in TextDraw text) =>
        Record(new DrawCall("text", new Rect(text.Position.X, text.Position.Y, text.Font?.Measure(text.Text, text.Size) ?? Font.MeasureFallback(text.Text, text.Size), text.Size), text.Color, null, null, text.Text, text.Source, _clip, _target));

    public void SetClip(Rect? pixels) => _clip = pixels;

    /// <summary>Headless targets hold no pixels: a transparent picture of the target's size.</summary>
    public Picture ReadPixels(RenderTarget target) => new(target.Width, target.Height);

    public Picture ReadScreen() => new(Math.Max(1, Width), Math.Max(1, Height));

    public void Release(TextureBase texture)
    {
        _uploaded.Remove(texture);
        if (texture is RenderTarget target)
        {
            _targets.Remove(target);
        }
    }

    private void Touch(TextureBase? texture)
    {
        if (texture is Texture t && !t.IsDisposed)
        {
            t.Owner = this;
            if (!_uploaded.TryGetValue(t, out var version) || version != t.Version)
            {
                _uploaded[t] = t.Version;
                t.UploadCount++;
            }
        }
    }

    private void Record(DrawCall call)
    {
        if (_targetCalls is not null)
        {
            _targetCalls.Add(call);
        }
        else
        {
            _pending.Add(call);
        }
    }
}
