using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>The menus' buttons that open windows.</summary>
public sealed class OpenPopUp : Component
{
    private const string NoText = " ";

    /// <summary>The queue the windows are requested from.</summary>
    public PopUpManager? PopUps { get; set; }

    /// <summary>Claims the daily reward; the promotions module sets it.</summary>
    public Action? UseDaily { get; set; }

    /// <summary>Asks for a rating; the promotions module sets it.</summary>
    public Action? RateUs { get; set; }

    public void OpenSettings() => PopUps?.Request(PopUpType.Settings, "Settings", false, NoText, 0);

    public void OpenSupport() => PopUps?.Request(PopUpType.Support, "Support", false, NoText, 0);

    public void OpenImport() => PopUps?.Request(PopUpType.Import, "Import", false, NoText, 0);

    public void OpenTutorial() => PopUps?.Request(PopUpType.Tutorial, "Tutorial", false, NoText, 0);

    /// <summary>The daily reward; closing the window without confirming does not claim it.</summary>
    public void ShowDaily() => PopUps?.Request(PopUpType.Daily, "Daily", false, NoText, 0, () => UseDaily?.Invoke(), () => { });

    public void OpenRateUs() => RateUs?.Invoke();
}
