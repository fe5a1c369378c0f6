namespace Vostrel.Stitch.UI;

/// <summary>One window request; the queue owns it until its window is shown, then the window does.</summary>
public sealed class CallObject
{
    public PopUpType popupType;

    /// <summary>Identity of the request; never empty.</summary>
    public string key = "";

    public string text = "";

    /// <summary>Kept as asked; texts are shown exactly as passed.</summary>
    public bool localizer;

    /// <summary>Run by the confirm button (and by closing when there is no <see cref="cancel"/>).</summary>
    public Action? success;

    /// <summary>Run by the decline or close button; its presence also shows the decline button.</summary>
    public Action? cancel;

    /// <summary>0 to 3; higher is shown first and picks the header colour.</summary>
    public int priority;

    /// <summary>Payload for specialised windows (a promotion record).</summary>
    public object? data;
}
