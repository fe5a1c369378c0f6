namespace Vostrel.Engine.Platform;

/// <summary>A clipboard of one text kept in memory: the stage's own without a window, and the tests'.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
