namespace Vostrel.Engine.Input;

/// <summary>Where the frame's input comes from: the window, or a script in tests.</summary>
public interface IInputSource
{
    RawInput Poll();
}
