using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Tasks;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Screen.Replay;

namespace Vostrel.Stitch.Sharing;

/// <summary>
/// Makes the completion window's replay capturable: its copy is the replay on linen, every cell
/// drawn as a cross stitch, replaying from the empty grid on the capture's clock.
/// </summary>
public sealed class ReplayCaptureSource : Component, ICaptureSource
{
    public HistoryAnimation? Replay { get; set; }

    public CaptureArt? Art { get; set; }

    public SceneObject CreateCopy(SceneObject parent, StepScheduler clock)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(clock);
        var copy = parent.AddChild("Copy");
        copy.Rect.Place(new Vector2(0.5f), SceneObject.Rect.Size, Vector2.Zero, new Vector2(0.5f));
        var picture = copy.AddChild("History");
        picture.Rect.Stretch();
        var image = picture.AddComponent<Image>();
        image.RaycastTarget = false;
        var replay = copy.AddComponent<HistoryAnimation>();
        replay.Scheduler = clock;
        replay._transformOrigin = copy;
        replay._imgHistory = image;
        image.Material = Art?.StitchMaterial();
        if (Replay?.Pattern is not null)
        {
            replay.StartCopyOf(Replay);
        }

        return copy;
    }
}
