using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Board;

/// <summary>The stitch effect's template: an object the size of one cell with the effect's picture, its frame animation and <see cref="DrawEffect"/>.</summary>
public static class StitchEffect
{
    /// <summary>The template's name and so the pool key of the effect.</summary>
    public const string TemplateName = "Effects/Stitch";

    public const string DrawTrigger = "Draw";

    public const string UndoTrigger = "Undo";

    /// <summary>Side of the effect object in canvas units: the cell it covers once the screen has scaled it.</summary>
    public const float Size = 100f;

    /// <summary>The effect's picture spans twice the cell, so the cell covers its middle half.</summary>
    public const float CellShare = 0.5f;

    /// <summary>Registers the template with this artwork.</summary>
    public static void Register(BoardArtwork artwork)
    {
        ArgumentNullException.ThrowIfNull(artwork);
        Templates.Register(TemplateName, () => Build(artwork));
    }

    public static SceneObject Build(BoardArtwork artwork)
    {
        ArgumentNullException.ThrowIfNull(artwork);
        // The object is one cell; its picture reaches half a cell beyond on each side for the ring.
        var root = new SceneObject("StitchEffect");
        root.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(Size, Size), Vector2.Zero);
        var frames = root.AddChild("Frames");
        frames.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(Size / CellShare, Size / CellShare), Vector2.Zero);
        var image = frames.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Texture = artwork.EffectFrames[^1];
        var animator = root.AddComponent<FrameAnimator>();
        animator.Target = image;
        animator.Frames = artwork.EffectFrames;
        animator.AddState(DrawTrigger, forward: true);
        animator.AddState(UndoTrigger, forward: false);
        var effect = root.AddComponent<DrawEffect>();
        effect._coloredObjects.Add(image);
        effect._targetAnimation = animator;
        return root;
    }
}
