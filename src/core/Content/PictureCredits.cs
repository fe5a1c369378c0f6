namespace Vostrel.Stitch.Core.Content;

/// <summary>The credits of every catalogue picture, in catalogue order ("Credits.json").</summary>
public sealed class PictureCredits
{
    public List<PictureCredit> credits = [];
}
