namespace Vostrel.Stitch.Config;

/// <summary>The text element on a listener's own object, when it has one.</summary>
public interface ITextView
{
    string Text { get; set; }
}
