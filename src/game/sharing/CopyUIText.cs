using Vostrel.Engine.Platform;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Sharing;

/// <summary>The share hashtag's line: shows whether the clipboard holds it, and copies it there.</summary>
public sealed class CopyUIText : Component
{
    public Text? Label { get; set; }

    /// <summary>The text copied when the label has none.</summary>
    public string Hashtag { get; set; } = "";

    /// <summary>The clipboard; the stage's when not set.</summary>
    public IClipboard? Clipboard { get; set; }

    /// <summary>What is copied: the label's text, or else <see cref="Hashtag"/>.</summary>
    public string CopiedText => Label is { Content.Length: > 0 } label ? label.Content : Hashtag;

    public event Action? OnCopied;

    public event Action? NotCopied;

    private string? _checked;

    public void CopyText2ClipBoard()
    {
        var text = CopiedText;
        if (text.Length == 0)
        {
            return;
        }

        ClipboardInUse.SetText(text);
        OnCopied?.Invoke();
    }

    /// <summary>Tells the copied state again.</summary>
    public void Check()
    {
        var text = CopiedText;
        _checked = text;
        if (text.Length > 0 && text == ClipboardInUse.GetText())
        {
            OnCopied?.Invoke();
        }
        else
        {
            NotCopied?.Invoke();
        }
    }

    protected override void OnEnable() => Check();

    // The window fills the line after showing it.
    protected override void Update()
    {
        if (CopiedText != _checked)
        {
            Check();
        }
    }

    private IClipboard ClipboardInUse => Clipboard ?? Stage.Clipboard;
}
