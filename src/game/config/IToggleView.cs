namespace Vostrel.Stitch.Config;

/// <summary>The toggle on a listener's own object, when it has one.</summary>
public interface IToggleView
{
    bool IsOn { get; set; }
}
