using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Analysis;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// Shows an album's cover on an image once the picture service has it; the texture is this
/// component's own and goes with it.
/// </summary>
public sealed class CoverImage : Component
{
    private Texture? _texture;
    private PatternPicture? _shown;

    public Image? Target { get; set; }

    public PatternPicture? Picture { get; set; }

    /// <summary>Whether the real picture (not the placeholder) is on the image.</summary>
    public bool Loaded => _texture is not null && _shown is { IsLoaded: true };

    /// <summary>A picture filling <paramref name="frame"/> (its child "Picture") that shows <paramref name="cover"/> once it is there.</summary>
    public static CoverImage Add(SceneObject frame, PatternPicture cover)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var picture = frame.AddChild("Picture");
        picture.Rect.Stretch();
        // Not a themed colour: a style change must not tint the picture.
        var image = picture.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = new Engine.Pictures.Color32(255, 255, 255, 0);
        return picture.AddComponent(new CoverImage { Target = image, Picture = cover });
    }

    protected override void LateUpdate()
    {
        if (Target is not { } target || Picture is not { IsLoaded: true } picture || Loaded)
        {
            return;
        }
        _texture?.Dispose();
        _texture = new Texture(picture.Current, FilterMode.Bilinear) { Name = "advert cover" };
        _shown = picture;
        target.Texture = _texture;
        target.PreserveAspect = true;
        target.Color = Colors.White;
    }

    protected override void OnDestroy()
    {
        Target?.Texture = null;
        _texture?.Dispose();
        _texture = null;
    }
}
