using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Sharing;

/// <summary>
/// The product's name on a plate in the capture's lower right corner. Its "watermark" animation,
/// played at the end of a video, carries it to the middle and makes it larger.
/// </summary>
public sealed class Watermark : Component
{
    public const string AnimationState = "watermark";

    public const string Caption = "Vostrel Stitch";

    private static readonly Color32 PlateColor = new(40, 34, 30, 200);

    private float _played;
    private float _length = 1f;
    private Vector2 _resting;
    private Text? _text;
    private float _fontSize;

    /// <summary>Seconds played of the animation; 0 before it starts.</summary>
    public float Played => _played;

    public bool IsPlaying { get; private set; }

    public static Watermark Create(SceneObject canvas, CaptureArt art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var size = canvas.Rect.Size;
        var obj = canvas.AddChild("Watermark");
        var plateSize = new Vector2(size.X * 0.44f, size.Y * 0.085f);
        var margin = size.X * 0.03f;
        obj.Rect.Place(new Vector2(1, 0), plateSize, new Vector2(-margin, margin), new Vector2(1, 0));
        var plate = obj.AddComponent<Image>();
        plate.Texture = art.Plate;
        plate.Color = PlateColor;
        plate.RaycastTarget = false;
        var label = obj.AddChild("Text");
        label.Rect.Stretch();
        var text = label.AddComponent<Text>();
        text.Content = Caption;
        text.FontSize = plateSize.Y * 0.55f;
        text.Wrap = false;
        text.Color = new Color32(255, 250, 240, 255);
        text.RaycastTarget = false;
        var watermark = obj.AddComponent<Watermark>();
        watermark._resting = obj.Rect.AnchoredPosition;
        watermark._text = text;
        watermark._fontSize = text.FontSize;
        return watermark;
    }

    /// <summary>Starts the "watermark" animation, <paramref name="seconds"/> long.</summary>
    public void Play(string state, float seconds)
    {
        if (state != AnimationState)
        {
            return;
        }

        _length = Math.Max(0.01f, seconds);
        _played = 0;
        IsPlaying = true;
    }

    /// <summary>Moves the animation on by <paramref name="seconds"/> of the capture's own time.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying)
        {
            return;
        }

        _played = Math.Min(_length, _played + seconds);
        var t = _played / _length;
        var eased = 1f - ((1f - t) * (1f - t));
        var rect = SceneObject.Rect;
        var canvas = SceneObject.Parent!.Rect.Size;

        // From the corner to the middle of the canvas, growing half as large again (about its lower right corner).
        var scale = 1f + (0.5f * eased);
        var middle = new Vector2(-(canvas.X - (rect.Size.X * scale)) / 2f, (canvas.Y - (rect.Size.Y * scale)) / 2f);
        rect.AnchoredPosition = Vector2.Lerp(_resting, middle, eased);
        rect.Scale = new Vector2(scale, scale);

        // Type is laid out at its own size whatever the scale above it.
        if (_text is not null)
        {
            _text.FontSize = _fontSize * scale;
        }

        if (_played >= _length)
        {
            IsPlaying = false;
        }
    }
}
