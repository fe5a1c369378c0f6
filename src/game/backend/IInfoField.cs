namespace Vostrel.Stitch.Backend;

/// <summary>The short transient text at the bottom of the screen.</summary>
public interface IInfoField
{
    void ShowInfoField(string text, float seconds);
}
