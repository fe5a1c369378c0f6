using System.Numerics;

namespace Vostrel.Engine.Input;

/// <summary>
/// The input of the current frame, built once at its start from an <see cref="IInputSource"/>.
/// Positions are window pixels, origin top-left. The left mouse button is one finger for the UI
/// (see <see cref="Pointers"/>) but is not listed in <see cref="Touches"/>, as on a phone build the
/// mouse and the touches are separate; a right or middle drag is turned into two emulated touches
/// that move together, which gesture code reads as a two-finger move.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Finger id of the left mouse button among <see cref="Pointers"/>.</summary>
    public const int MousePointerId = -1;

    private const int EmulatedFirstId = 1000;

    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mousePrev = new bool[3];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _keysPrev = [];
    private readonly HashSet<Key> _keysPressed = [];
    private readonly Dictionary<int, Vector2> _touchPrev = [];
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _pointers = [];
    private Vector2 _emulatedPrev;
    private bool _emulatedHeldPrev;
    private Vector2 _mousePrevPosition;
    private bool _hasMousePrev;

    /// <summary>Whether a right or middle drag makes two emulated touches. On by default.</summary>
    public bool EmulateTwoFingerPan { get; set; } = true;

    /// <summary>Distance between the two emulated fingers, in window pixels.</summary>
    public float EmulatedFingerSpacing { get; set; } = 80f;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement of the frame; positive Y scrolls up.</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Real touches first (in the platform's order), then emulated ones.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>Whether the current two touches come from a right or middle mouse drag.</summary>
    public bool IsTwoFingerPanEmulated { get; private set; }

    /// <summary>
    /// What the UI treats as fingers: real touches and the left mouse button (id <see cref="MousePointerId"/>),
    /// including the frame in which each ended.
    /// </summary>
    public IReadOnlyList<Touch> Pointers => _pointers;

    /// <summary>Characters typed this frame.</summary>
    public string InputString { get; private set; } = "";

    /// <summary>Full paths of the files dropped on the window this frame; empty in most frames.</summary>
    public IReadOnlyList<string> DroppedFiles { get; private set; } = [];

    public long FrameCount { get; private set; }

    public Touch GetTouch(int index) => _touches[index];

    public bool GetMouseButton(MouseButton button) => _mouseHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => _mouseHeld[(int)button] && !_mousePrev[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => !_mouseHeld[(int)button] && _mousePrev[(int)button];

    public bool GetKey(Key key) => _keysHeld.Contains(key);

    public bool GetKeyDown(Key key) => _keysPressed.Contains(key);

    public bool GetKeyUp(Key key) => !_keysHeld.Contains(key) && _keysPrev.Contains(key);

    public bool AnyKeyDown => _keysPressed.Count > 0;

    /// <summary>Builds this frame's state from the source's report.</summary>
    public void Advance(RawInput raw)
    {
        FrameCount++;
        Array.Copy(_mouseHeld, _mousePrev, 3);
        Array.Copy(raw.MouseButtons, _mouseHeld, 3);
        MousePosition = raw.MousePosition;
        MouseDelta = _hasMousePrev ? raw.MousePosition - _mousePrevPosition : Vector2.Zero;
        _mousePrevPosition = raw.MousePosition;
        _hasMousePrev = true;
        MouseScrollDelta = raw.Wheel;

        _keysPrev.Clear();
        _keysPrev.UnionWith(_keysHeld);
        _keysHeld.Clear();
        _keysHeld.UnionWith(raw.KeysHeld);
        _keysPressed.Clear();
        _keysPressed.UnionWith(raw.KeysPressed);
        foreach (var k in _keysHeld)
        {
            if (!_keysPrev.Contains(k))
            {
                _keysPressed.Add(k);
            }
        }

        InputString = new string([.. raw.Characters]);
        DroppedFiles = raw.DroppedFiles.Count == 0 ? [] : [.. raw.DroppedFiles];

        BuildTouches(raw);
        BuildPointers(raw);
    }

    private void BuildTouches(RawInput raw)
    {
        _touches.Clear();
        var seen = new HashSet<int>();
        foreach (var (id, pos) in raw.Touches)
        {
            seen.Add(id);
            if (_touchPrev.TryGetValue(id, out var prev))
            {
                var delta = pos - prev;
                _touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            }
        }

        // Ended touches are reported for one frame, like the platform's touch list does.
        foreach (var (id, pos) in _touchPrev)
        {
            if (!seen.Contains(id))
            {
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
            }
        }

        _touchPrev.Clear();
        foreach (var (id, pos) in raw.Touches)
        {
            _touchPrev[id] = pos;
        }

        bool emulated = EmulateTwoFingerPan && raw.Touches.Count == 0 && (raw.MouseButtons[1] || raw.MouseButtons[2]);
        IsTwoFingerPanEmulated = emulated;
        if (emulated)
        {
            var p0 = raw.MousePosition;
            var p1 = p0 + new Vector2(EmulatedFingerSpacing, 0);
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            if (_emulatedHeldPrev)
            {
                delta = p0 - _emulatedPrev;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }

            _touches.Add(new Touch(EmulatedFirstId, p0, delta, phase, true));
            _touches.Add(new Touch(EmulatedFirstId + 1, p1, delta, phase, true));
            _emulatedPrev = p0;
        }
        else if (_emulatedHeldPrev)
        {
            _touches.Add(new Touch(EmulatedFirstId, _emulatedPrev, Vector2.Zero, TouchPhase.Ended, true));
            _touches.Add(new Touch(EmulatedFirstId + 1, _emulatedPrev + new Vector2(EmulatedFingerSpacing, 0), Vector2.Zero, TouchPhase.Ended, true));
        }

        _emulatedHeldPrev = emulated;
    }

    private void BuildPointers(RawInput raw)
    {
        _pointers.Clear();
        foreach (var t in _touches)
        {
            if (!t.IsEmulated)
            {
                _pointers.Add(t);
            }
        }

        bool held = _mouseHeld[0];
        bool was = _mousePrev[0];
        if (held || was)
        {
            var phase = held && !was ? TouchPhase.Began : !held ? TouchPhase.Ended : MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _pointers.Add(new Touch(MousePointerId, raw.MousePosition, MouseDelta, phase));
        }
    }

    /// <summary>
    /// Touches held now (not ended) with emulated ones included, the list gesture code usually wants.
    /// </summary>
    public IEnumerable<Touch> HeldTouches => _touches.Where(t => t.Phase != TouchPhase.Ended);
}
