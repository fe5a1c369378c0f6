using Vostrel.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

/// <summary>The window system's clipboard through the open window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";

    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}
