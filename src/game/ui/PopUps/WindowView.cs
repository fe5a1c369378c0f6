using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.UI;

/// <summary>
/// Base of every queued window: fills itself from its request and calls back into the requester
/// from its confirm and decline buttons.
/// </summary>
public class WindowView : Component
{
    public CallObject? data;
    public Image? top;
    public Text? messageTxt;
    public Button? confirmBTN;
    public Button? declineBTN;

    /// <summary>Extra buttons that close the window the way the decline button does (a corner cross).</summary>
    public List<Button> closeButtons = [];

    /// <summary>Header colour per priority 0 to 3.</summary>
    public List<ThemeColor> topColrs = [];

    public SceneObject? additionalFill;

    public virtual void SetData(CallObject callObject)
    {
        ArgumentNullException.ThrowIfNull(callObject);
        data = callObject;
        if (messageTxt is not null)
        {
            messageTxt.Content = callObject.text;
        }
        declineBTN?.SceneObject.SetActive(callObject.cancel is not null);
        if (top is not null && topColrs.Count > 0)
        {
            ThemedColor.Paint(top, topColrs[Math.Clamp(callObject.priority, 0, topColrs.Count - 1)]);
        }
    }

    public virtual void Confirm()
    {
        data?.success?.Invoke();
        Queue?.CloseCurrent();
    }

    /// <summary>Decline or close: runs the cancel action, or the confirm action when there is none.</summary>
    public void Close()
    {
        if (data?.cancel is { } cancel)
        {
            cancel();
        }
        else
        {
            data?.success?.Invoke();
        }
        Queue?.CloseCurrent();
    }

    /// <summary>The queue that shows this window: the one it was built under.</summary>
    private PopUpManager? Queue => SceneObject.GetComponentInParent<PopUpManager>();

    /// <summary>Replaces the inner panel with the built-in template "PopUp/{name}"; nothing when there is none.</summary>
    public void AddInside(string name, Action? confirm, Action? decline)
    {
        if (additionalFill is { IsDestroyed: false } old)
        {
            old.Destroy();
            additionalFill = null;
        }
        if (!Templates.TryCreate(PopUpTemplates.InnerPanelPrefix + name, SceneObject, out var created))
        {
            return;
        }
        var panel = created.GetComponent<PopUp>() ?? created.AddComponent<PopUp>();
        panel.Confirm = confirm;
        panel.Decline = decline;
        additionalFill = created;
    }

    protected override void Awake()
    {
        if (confirmBTN is not null)
        {
            confirmBTN.Clicked += Confirm;
        }
        if (declineBTN is not null)
        {
            declineBTN.Clicked += Close;
        }
        foreach (var button in closeButtons)
        {
            button.Clicked += Close;
        }
    }

    protected override void Update()
    {
        // The back key closes the window on screen the way its decline button does.
        if (ReferenceEquals(Queue?.currentPop, this) && BackKey.Take(Stage))
        {
            Close();
        }
    }
}
