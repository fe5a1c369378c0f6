using System.Numerics;

namespace Vostrel.Engine.Input;

/// <summary>
/// Input that tests write: set what is held, then step the host; presses, wheel and typed text are
/// reported in the next frame only. Positions are window pixels, origin top-left.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly List<int> _touchOrder = [];
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly List<char> _chars = [];
    private readonly List<string> _dropped = [];
    private Vector2 _mouse;
    private Vector2 _wheel;

    public Vector2 MousePosition => _mouse;

    /// <summary>Moves the mouse without pressing.</summary>
    public ScriptedInput MoveMouse(Vector2 position)
    {
        _mouse = position;
        return this;
    }

    /// <summary>Presses the left button (one finger) at a point.</summary>
    public ScriptedInput PointerDown(Vector2 position) => MouseDown(MouseButton.Left, position);

    /// <summary>Moves the mouse (with whatever is held).</summary>
    public ScriptedInput PointerMove(Vector2 position) => MoveMouse(position);

    /// <summary>Releases the left button where the mouse is (or at a new point).</summary>
    public ScriptedInput PointerUp(Vector2? position = null) => MouseUp(MouseButton.Left, position);

    public ScriptedInput MouseDown(MouseButton button, Vector2 position)
    {
        _mouse = position;
        _buttons[(int)button] = true;
        return this;
    }

    public ScriptedInput MouseUp(MouseButton button, Vector2? position = null)
    {
        if (position is { } p)
        {
            _mouse = p;
        }

        _buttons[(int)button] = false;
        return this;
    }

    /// <summary>Puts a finger down or moves it.</summary>
    public ScriptedInput TouchDown(int fingerId, Vector2 position)
    {
        if (!_touches.ContainsKey(fingerId))
        {
            _touchOrder.Add(fingerId);
        }

        _touches[fingerId] = position;
        return this;
    }

    public ScriptedInput TouchMove(int fingerId, Vector2 position) => TouchDown(fingerId, position);

    public ScriptedInput TouchUp(int fingerId)
    {
        _touches.Remove(fingerId);
        _touchOrder.Remove(fingerId);
        return this;
    }

    /// <summary>Sets all fingers at once: finger i gets id i; fingers beyond the list are lifted.</summary>
    public ScriptedInput SetTouches(params Vector2[] positions)
    {
        foreach (var id in _touchOrder.ToArray())
        {
            if (id >= positions.Length)
            {
                TouchUp(id);
            }
        }

        for (int i = 0; i < positions.Length; i++)
        {
            TouchDown(i, positions[i]);
        }

        return this;
    }

    public ScriptedInput ReleaseAllTouches()
    {
        _touches.Clear();
        _touchOrder.Clear();
        return this;
    }

    /// <summary>Wheel movement reported in the next frame; positive Y scrolls up.</summary>
    public ScriptedInput Wheel(float y, float x = 0)
    {
        _wheel += new Vector2(x, y);
        return this;
    }

    public ScriptedInput KeyDown(Key key)
    {
        _held.Add(key);
        return this;
    }

    public ScriptedInput KeyUp(Key key)
    {
        _held.Remove(key);
        return this;
    }

    /// <summary>A press and release within one frame: reported as pressed in the next frame.</summary>
    public ScriptedInput KeyPress(Key key)
    {
        _pressed.Add(key);
        return this;
    }

    public ScriptedInput Type(string text)
    {
        _chars.AddRange(text);
        return this;
    }

    /// <summary>Files dropped on the window, reported in the next frame (as the window system hands over paths).</summary>
    public ScriptedInput DropFiles(params string[] paths)
    {
        _dropped.AddRange(paths);
        return this;
    }

    public RawInput Poll()
    {
        var raw = new RawInput { MousePosition = _mouse, Wheel = _wheel };
        Array.Copy(_buttons, raw.MouseButtons, 3);
        foreach (var id in _touchOrder)
        {
            raw.Touches.Add((id, _touches[id]));
        }

        raw.KeysHeld.UnionWith(_held);
        raw.KeysPressed.UnionWith(_pressed);
        raw.Characters.AddRange(_chars);
        raw.DroppedFiles.AddRange(_dropped);
        _dropped.Clear();
        _wheel = Vector2.Zero;
        _pressed.Clear();
        _chars.Clear();
        return raw;
    }
}
