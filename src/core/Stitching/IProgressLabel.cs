namespace Vostrel.Stitch.Core.Stitching;

/// <summary>An optional text that shows the progress percentage.</summary>
public interface IProgressLabel
{
    void SetText(string text);
}
