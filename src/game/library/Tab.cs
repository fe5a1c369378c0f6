using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>One tab button of a <see cref="TabManager"/>: a label that is coloured and locked while its page is shown.</summary>
public sealed class Tab : Component
{
    private Action? _onClick;

    public Button? btn;

    public Text? buttonNameTxt;

    public ThemeColor selectedColor = Colors.White;

    public ThemeColor deselectedColor = Colors.Black;

    /// <summary>Plays the click when the tab becomes selected by a swipe or a press.</summary>
    public IFxPlayer? _sound;

    /// <summary>The button's background; takes the selected or plain colour of the layout.</summary>
    public Image? background;

    public ThemeColor selectedBackground = Colors.Black;

    public ThemeColor deselectedBackground = Colors.White;

    public bool Selected { get; private set; }

    public void Init(string? label, Action onClick, bool selected)
    {
        _onClick = onClick;
        if (!string.IsNullOrEmpty(label) && buttonNameTxt is not null)
        {
            buttonNameTxt.Content = label;
        }
        Apply(selected);
    }

    public void SetLelected(bool selected)
    {
        if (selected && btn is { Interactable: true })
        {
            _sound?.PlayFx(SoundsTypes.Click_1);
        }
        Apply(selected);
    }

    public void Clicked() => _onClick?.Invoke();

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        if (btn is not null)
        {
            btn.Clicked += Clicked;
        }
    }

    protected override void OnDestroy()
    {
        if (btn is not null)
        {
            btn.Clicked -= Clicked;
        }
    }

    private void Apply(bool selected)
    {
        Selected = selected;
        if (btn is not null)
        {
            btn.Interactable = !selected;
        }
        if (buttonNameTxt is not null)
        {
            ThemedColor.Paint(buttonNameTxt, selected ? selectedColor : deselectedColor);
        }
        if (background is not null)
        {
            ThemedColor.Paint(background, selected ? selectedBackground : deselectedBackground);
        }
    }
}
