using Vostrel.Engine.Animation;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Library;

/// <summary>A lobby section button with a title; with a fading group its section fades out before it closes and in as it opens.</summary>
public sealed class LobbyTabOpener : TabOpener
{
    public string Title = "";

    /// <summary>The section's fading group, or none to switch at once.</summary>
    public CanvasGroup? _animatedOpener;

    public float FadeSeconds = 0.15f;

    public override void SetActive(bool state, Action? callback)
    {
        if (_animatedOpener is not { } group || ObjTab is null || !ObjTab.ActiveInHierarchy && !state)
        {
            base.SetActive(state, callback);
            return;
        }
        Tween.KillTweensOf(group.SceneObject);
        if (state)
        {
            group.Alpha = 0;
            base.SetActive(true, callback);
            Tween.Fade(group, 1, FadeSeconds).SetTarget(group.SceneObject);
        }
        else
        {
            Tween.Fade(group, 0, FadeSeconds).SetTarget(group.SceneObject).OnComplete(() =>
            {
                group.Alpha = 1;
                base.SetActive(false, callback);
            });
        }
    }
}
