namespace Vostrel.Stitch.Library;

/// <summary>The confirmations the library asks through the pop-up queue.</summary>
public interface ILibraryPopUps
{
    /// <summary>
    /// Queues a system message under <paramref name="key"/> with <paramref name="text"/>;
    /// <paramref name="agree"/> runs when the player confirms, <paramref name="cancel"/> when they decline.
    /// </summary>
    void ShowSystemMessage(string key, string text, Action agree, Action? cancel);

    /// <summary>Shows <paramref name="text"/> for a few seconds in the info field, asking nothing.</summary>
    void ShowInfo(string text);
}
