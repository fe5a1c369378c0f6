namespace Vostrel.Stitch.Library;

/// <summary>The pop-up windows the lobby asks for.</summary>
public interface ILobbyWindows
{
    /// <summary>The notice that the coin balance is too low (kind OutOfCoins, key "OutOfCoins").</summary>
    void ShowOutOfCoins();

    /// <summary>The tutorial pages (kind Tutorial, key "Tutorial").</summary>
    void OpenTutorial();

    /// <summary>The photo import (kind Import, key "Import"), showing the file at <paramref name="path"/> when one is given.</summary>
    void OpenImport(string? path = null);
}
