namespace Vostrel.Stitch.UI;

/// <summary>The back key as panels receive it; the first panel that handles it marks it used.</summary>
public sealed class CancelEventData
{
    public bool Used { get; set; }
}
