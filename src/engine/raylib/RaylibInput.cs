using System.Runtime.InteropServices;
using Raylib_cs;
using Vostrel.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

/// <summary>
/// Reads the window's mouse and keyboard. On the desktop window system a touch screen reaches the
/// window as the left mouse button, so it works as one finger through the mouse.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly List<string> _injected = [];

    public RawInput Poll()
    {
        var raw = new RawInput
        {
            MousePosition = RL.GetMousePosition(),
            Wheel = RL.GetMouseWheelMoveV(),
        };
        raw.MouseButtons[0] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        raw.MouseButtons[1] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        raw.MouseButtons[2] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        foreach (var key in AllKeys)
        {
            if (RL.IsKeyDown((KeyboardKey)key))
            {
                raw.KeysHeld.Add(key);
            }
        }

        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            if (Enum.IsDefined((Key)k))
            {
                raw.KeysPressed.Add((Key)k);
            }
        }

        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c <= char.MaxValue && !char.IsControl((char)c))
            {
                raw.Characters.Add((char)c);
            }
        }

        if (RL.IsFileDropped())
        {
            ReadDroppedFiles(raw.DroppedFiles);
        }

        lock (_injected)
        {
            raw.DroppedFiles.AddRange(_injected);
            _injected.Clear();
        }

        return raw;
    }

    private static unsafe void ReadDroppedFiles(List<string> into)
    {
        var list = RL.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path)
                {
                    into.Add(path);
                }
            }
        }
        finally
        {
            RL.UnloadDroppedFiles(list);
        }
    }

    /// <summary>Files reported as dropped in the next frame, as if the window system had handed them over.</summary>
    public void Drop(IEnumerable<string> paths)
    {
        lock (_injected)
        {
            _injected.AddRange(paths);
        }
    }
}
