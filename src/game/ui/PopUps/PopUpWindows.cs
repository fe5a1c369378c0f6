/*
 * Turns lobby and library calls into PopUpManager.ShowAlert requests, all at priority 0, so any
 * pending request of higher priority opens first; without a current queue the calls do nothing.
 */
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.UI;

/// <summary>The lobby's and the library's window requests, put through the pop-up queue.</summary>
public sealed class PopUpWindows : ILobbyWindows, ILibraryPopUps
{
    public const string OutOfCoinsKey = "OutOfCoins";
    public const string TutorialKey = "Tutorial";
    public const string ImportKey = "Import";

    public static PopUpWindows Instance { get; } = new();

    public void ShowOutOfCoins() => PopUpManager.ShowAlert(PopUpType.OutOfCoins, OutOfCoinsKey, false, " ", 0);

    public void OpenTutorial() => PopUpManager.ShowAlert(PopUpType.Tutorial, TutorialKey, false, " ", 0);

    /// <summary>
    /// The path travels as the request's data; null means none was given.
    /// </summary>
    public void OpenImport(string? path = null) => PopUpManager.ShowAlert(PopUpType.Import, ImportKey, false, " ", 0, data: path);

    /// <summary>
    /// With a null cancel the decline button is hidden, and closing by the back key runs agree
    /// instead.
    /// </summary>
    public void ShowSystemMessage(string key, string text, Action agree, Action? cancel) =>
        PopUpManager.ShowAlert(PopUpType.SystemMessage, key, true, text, 0, agree, cancel);
}
