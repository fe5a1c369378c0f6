/*
 * Edits a line of text while its object is the stage's selected one. Focus takes the selection and
 * listens for its change, Update applies the frame's keys, and Unfocus gives the selection back
 * and reports the final text. Typed and assigned text both go through SetText, which stores it,
 * redraws through Refresh and raises ValueChanged if asked.
 */
using System.Globalization;
using Vostrel.Engine.Input;

namespace Vostrel.Engine.UI;

/// <summary>
/// Text entry: a click focuses the field, typed characters are appended (filtered by
/// <see cref="ContentType"/> and <see cref="CharacterLimit"/>), Backspace deletes, Enter submits
/// and Escape or a press elsewhere ends editing. Shows <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private float _blink;

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public event Action<string>? ValueChanged;

    /// <summary>Editing ended (focus lost, Enter or Escape), with the final text.</summary>
    public event Action<string>? EndEdit;

    /// <summary>Enter was pressed.</summary>
    public event Action<string>? Submitted;

    public void SetTextWithoutNotify(string text) => SetText(text ?? "", false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            Focus();
        }
    }

    public void Focus()
    {
        if (IsFocused)
        {
            return;
        }

        IsFocused = true;
        _blink = 0;
        // Selecting this object makes a field focused before it lose focus, through its own
        // SelectionChanged listener.
        Stage.Events.SetSelected(SceneObject);
        Stage.Events.SelectionChanged += OnSelectionChanged;
        Refresh();
    }

    public void Unfocus()
    {
        if (!IsFocused)
        {
            return;
        }

        // The flag and the listener go first, so clearing the selection below cannot lead back
        // here and raise EndEdit twice. The selection is left alone if another object already
        // holds it.
        IsFocused = false;
        Stage.Events.SelectionChanged -= OnSelectionChanged;
        if (Stage.Events.Selected == SceneObject)
        {
            Stage.Events.SetSelected(null);
        }

        Refresh();
        EndEdit?.Invoke(_text);
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        var input = Stage.Input;
        var text = _text;
        foreach (var c in input.InputString)
        {
            // Tested against the text built so far, so the limit holds within one frame: with a
            // limit of 3 and "ab", typing "cd" adds only the c.
            if (Accepts(text, c))
            {
                text += c;
            }
        }

        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
        }

        // However many keys came in, listeners get one ValueChanged per frame, and before
        // Submitted.
        if (text != _text)
        {
            SetText(text, true);
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            Submitted?.Invoke(_text);
            Unfocus();
            return;
        }

        if (input.GetKeyDown(Key.Escape))
        {
            Unfocus();
            return;
        }

        _blink += Stage.UnscaledDeltaTime;
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A field disabled while editing still raises EndEdit and drops its listener.
        Unfocus();
    }

    private void OnSelectionChanged(Engine.Scene.SceneObject? selected)
    {
        if (selected != SceneObject)
        {
            Unfocus();
        }
    }

    private bool Accepts(string current, char c)
    {
        if (CharacterLimit > 0 && current.Length >= CharacterLimit)
        {
            return false;
        }

        // A minus is taken only as the first character. The decimal separator is the invariant
        // culture's point, whatever the user's locale, and only once: "1.5" refuses another.
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0)
                || (c.ToString() == CultureInfo.InvariantCulture.NumberFormat.NumberDecimalSeparator && !current.Contains(c, StringComparison.Ordinal)),
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            _ => !char.IsControl(c),
        };
    }

    private void SetText(string text, bool notify)
    {
        // Cut before comparing, so with a limit of 3, setting "abcd" over "abc" changes nothing
        // and raises no event.
        if (CharacterLimit > 0 && text.Length > CharacterLimit)
        {
            text = text[..CharacterLimit];
        }

        if (text == _text)
        {
            return;
        }

        _text = text;
        Refresh();
        if (notify)
        {
            ValueChanged?.Invoke(text);
        }
    }

    private void Refresh()
    {
        // The caret shows for the first half of each second: at 1.2 s it is drawn, at 1.7 s it is
        // not. It is added only to the label, never to _text.
        bool caret = IsFocused && (_blink % 1f) < 0.5f;
        if (TextComponent is not null)
        {
            TextComponent.Content = caret ? _text + "|" : _text;
        }

        // Focus hides the placeholder even while the text is empty.
        Placeholder?.SceneObject.SetActive(_text.Length == 0 && !IsFocused);
    }
}
