using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>The lobby's and the library's window requests, put through the pop-up queue.</summary>
public sealed class PopUpWindows(PopUpManager queue) : ILobbyWindows, ILibraryPopUps
{
    public const string OutOfCoinsKey = "OutOfCoins";
    public const string TutorialKey = "Tutorial";
    public const string ImportKey = "Import";

    public void ShowOutOfCoins() => queue.Request(PopUpType.OutOfCoins, OutOfCoinsKey, false, " ", 0);

    public void OpenTutorial() => queue.Request(PopUpType.Tutorial, TutorialKey, false, " ", 0);

    public void OpenImport(string? path = null) => queue.Request(PopUpType.Import, ImportKey, false, " ", 0, data: path);

    public void ShowSystemMessage(string key, string text, Action agree, Action? cancel) =>
        queue.Request(PopUpType.SystemMessage, key, true, text, 0, agree, cancel);

    public void ShowInfo(string text) => queue.ShowInfo(text, InfoSeconds);

    /// <summary>How long a notice from the library stays in the info field.</summary>
    public const float InfoSeconds = 4;
}
