using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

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

    /// <summary>Shows a text in the current run's info field.</summary>
    public static void ShowInfoField(string? text, float time2show) => instance?.ShowInfo(text, time2show);

    /// <summary>Shows a text in the info field for that many seconds; a new text replaces the one shown.</summary>
    public void ShowInfo(string? text, float time2show)
    {
        Log.Log(text ?? "", LogType.Log);
        if (string.IsNullOrEmpty(text) || infoFieldGO is not { IsDestroyed: false } field)
        {
            return;
        }
        field.SetActive(true);
        field.SetAsLastSibling();
        activeInfoField = true;
        if (infoText is not null)
        {
            infoText.Content = text;
        }
        timer = time2show;
    }

    void Backend.IInfoField.ShowInfoField(string text, float seconds) => ShowInfo(text, seconds);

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
