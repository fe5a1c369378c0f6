using Vostrel.Engine.Input;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>A self-managed panel outside the queue; the back key plays its close animation.</summary>
public class Window : Component
{
    public Action? onClose;
    public PanelAnimator? animator;

    public void Close() => onClose?.Invoke();

    /// <summary>The back key: closes unless a panel in front has taken the key already.</summary>
    public void OnCancel(CancelEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Used)
        {
            return;
        }
        animator?.Play(PanelAnimator.CloseState);
        eventData.Used = true;
        onClose?.Invoke();
    }

    /// <summary>The end of the close animation.</summary>
    public void Closed() => SceneObject.SetActive(false);

    protected override void Awake()
    {
        if (animator is not null)
        {
            animator.StateFinished += state =>
            {
                if (state == PanelAnimator.CloseState)
                {
                    Closed();
                }
            };
        }
    }

    protected override void Update()
    {
        if (Stage.Input.GetKeyDown(Key.Escape))
        {
            OnCancel(BackKey.Of(Stage));
        }
    }
}
