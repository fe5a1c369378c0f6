using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.UI;

/// <summary>The info field: a short text strip shown for a few seconds that blocks nothing.</summary>
public sealed partial class PopUpManager
{
    public SceneObject? infoFieldGO;
    public Text? infoText;

    /// <summary>Seconds left for the text on show.</summary>
    public float timer;

    /// <summary>Starts set so a strip left visible in the scene is hidden on the first frame.</summary>
    public bool activeInfoField = true;

    public float infoFieldDuration = 1f;

    /// <summary>Shows a text in the info field for that many seconds; a new text replaces the one shown.</summary>
    public static void ShowInfoField(string? text, float time2show)
    {
        GLOBAL.Log(text ?? "", LogType.Log);
        if (instance is not { } manager || string.IsNullOrEmpty(text) || manager.infoFieldGO is not { IsDestroyed: false } field)
        {
            return;
        }
        field.SetActive(true);
        field.SetAsLastSibling();
        manager.activeInfoField = true;
        if (manager.infoText is not null)
        {
            manager.infoText.Content = text;
        }
        manager.timer = time2show;
    }

    void Backend.IInfoField.ShowInfoField(string text, float seconds) => ShowInfoField(text, seconds);

    private void TickInfoField(float deltaSeconds)
    {
        if (!activeInfoField)
        {
            return;
        }
        timer -= deltaSeconds;
        if (timer < 0)
        {
            activeInfoField = false;
            infoFieldGO?.SetActive(false);
        }
    }
}
