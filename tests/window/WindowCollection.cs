namespace Vostrel.Stitch.Window.Tests;

/// <summary>
/// The window tests run one at a time: raylib keeps one window and one GL context per process, and
/// the real-input tests drive whichever window has the focus.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
