using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// Keeps a panel clear of the banners: its anchors run from (0, bottom ÷ height) to
/// (1, 1 − top ÷ height), the banners' covered pixels over the height of the panel's parent.
/// Set again when shown, whenever the adverts say the banners' space may have changed, and when
/// the window is resized (the covered pixels stay, the fractions do not).
/// </summary>
public class AdsShifter : Component
{
    private AdsManager? _subscribed;
    private float _parentHeight;

    /// <summary>The adverts whose banners the panel keeps clear of.</summary>
    public AdsManager? Ads { get; set; }

    /// <summary>The panel moved; its own rectangle when none is set.</summary>
    public RectTransform? Target { get; set; }

    private RectTransform Panel => Target ?? SceneObject.Rect;

    protected override void OnEnable()
    {
        if (Ads is { } ads)
        {
            ads.OnRectChanged += Shift;
            _subscribed = ads;
        }
        Shift();
    }

    protected override void OnDisable()
    {
        if (_subscribed is { } ads)
        {
            ads.OnRectChanged -= Shift;
            _subscribed = null;
        }
    }

    protected override void Update()
    {
        if (Panel.ParentSize.Y != _parentHeight)
        {
            Shift();
        }
    }

    /// <summary>Sets the panel's anchors from the banners on screen now.</summary>
    public void Shift()
    {
        var panel = Panel;
        _parentHeight = panel.ParentSize.Y;
        var offsets = Ads?.GetOffsets() ?? new Dictionary<string, float>();
        var (bottom, top) = Fractions(offsets, _parentHeight);
        panel.AnchorMin = new Vector2(0, bottom);
        panel.AnchorMax = new Vector2(1, 1 - top);
    }

    /// <summary>The covered fractions of <paramref name="height"/> at the bottom and the top; a missing position covers nothing.</summary>
    public static (float Bottom, float Top) Fractions(IReadOnlyDictionary<string, float> offsets, float height)
    {
        ArgumentNullException.ThrowIfNull(offsets);
        if (height <= 0)
        {
            return (0, 0);
        }
        var bottom = offsets.GetValueOrDefault(AdsPositions.Bottom);
        var top = offsets.GetValueOrDefault(AdsPositions.Top);
        return (Math.Clamp(bottom / height, 0, 1), Math.Clamp(top / height, 0, 1));
    }
}
