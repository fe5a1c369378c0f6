namespace Vostrel.Stitch.Library;

/// <summary>The pop-up windows the lobby asks for.</summary>
public interface ILobbyWindows
{
    /// <summary>The notice that the coin balance is too low (kind OutOfCoins, key "OutOfCoins").</summary>
    void ShowOutOfCoins();

    /// <summary>The tutorial pages (kind Tutorial, key "Tutorial").</summary>
    void OpenTutorial();
}
