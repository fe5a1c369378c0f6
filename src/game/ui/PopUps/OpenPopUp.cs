using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.UI;

/// <summary>The menus' buttons that open windows.</summary>
public sealed class OpenPopUp : Component
{
    private const string NoText = " ";

    /// <summary>Claims the daily reward; the promotions module sets it.</summary>
    public static Action? UseDaily { get; set; }

    /// <summary>Asks for a rating; the promotions module sets it.</summary>
    public static Action? RateUs { get; set; }

    public void OpenSettings() => PopUpManager.ShowAlert(PopUpType.Settings, "Settings", false, NoText, 0);

    public void OpenSupport() => PopUpManager.ShowAlert(PopUpType.Support, "Support", false, NoText, 0);

    public void OpenImport() => PopUpManager.ShowAlert(PopUpType.Import, "Import", false, NoText, 0);

    public void OpenTutorial() => PopUpManager.ShowAlert(PopUpType.Tutorial, "Tutorial", false, NoText, 0);

    /// <summary>The daily reward; closing the window without confirming does not claim it.</summary>
    public void ShowDaily() => PopUpManager.ShowAlert(PopUpType.Daily, "Daily", false, NoText, 0, () => UseDaily?.Invoke(), () => { });

    public void OpenRateUs() => RateUs?.Invoke();
}
