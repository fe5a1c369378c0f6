namespace Vostrel.Stitch.Core.Content;

/// <summary>Where one catalogue picture comes from and under which licence it is shipped.</summary>
public sealed class PictureCredit
{
    public int PatternId;

    public string Title = "";

    public string Album = "";

    /// <summary>The licence as the content manifest names it, e.g. "CC-BY-4.0" or "PD".</summary>
    public string License = "";

    public string Attribution = "";

    public string Source = "";
}
