using Vostrel.Engine.Scene;

namespace Vostrel.Engine.Hosting;

/// <summary>
/// A stage in a real window. The program's entry point chooses the implementation and hands a
/// factory of these down, so the game itself never names the platform library.
/// </summary>
public interface IWindowHost : IDisposable
{
    /// <summary>The open window's stage.</summary>
    /// <exception cref="InvalidOperationException">The window is not open.</exception>
    Stage Stage { get; }

    /// <summary>Opens the window.</summary>
    /// <exception cref="InvalidOperationException">The window could not be opened.</exception>
    void Open();

    /// <summary>Runs one frame: window events, update, draw. False once the window should close.</summary>
    bool RunFrame();

    /// <summary>Runs frames; false when the window closed on the way.</summary>
    bool RunFrames(int count);

    void RunUntilClosed();

    /// <summary>Where the open window lies and its size (in the units of <see cref="HostOptions.Width"/>); none when it is not open.</summary>
    WindowPlacement? Placement { get; }

    /// <summary>Draws one more frame and saves it as a PNG at the path (folders are created).</summary>
    void Screenshot(string path);

    void Close();
}
