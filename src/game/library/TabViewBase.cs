using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Library;

/// <summary>Switches sections: one opener open at a time; the first opens when enabled with none open.</summary>
public class TabViewBase<T> : Component
    where T : TabOpener
{
    public T? FirstTab;

    public T? CurrentTab { get; protected set; }

    public virtual void OpenTab(T? opener)
    {
        if (opener is null || opener == CurrentTab)
        {
            return;
        }
        CurrentTab?.SetActive(false, () => { });
        opener.SetActive(true, null);
        CurrentTab = opener;
    }

    protected override void OnEnable()
    {
        if (CurrentTab is null && FirstTab is not null)
        {
            OpenTab(FirstTab);
        }
    }
}
