namespace Vostrel.Engine.Platform;

/// <summary>The window system's clipboard for plain text. Runs on the main thread.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
