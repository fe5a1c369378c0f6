using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using System.Globalization;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// One palette entry: a disc in the colour with its number, the cells it still needs, a shield
/// when the colour is protected and a tick when it is done. Selected, it grows inside a two-tone
/// ring (dark outside, white inside) that shows on any colour. Its animator carries the flags
/// "selected", "done" and "instant"; the entry eases towards what they say (at once with
/// "instant"). With <see cref="HoverPreview"/> on, a larger disc with the number shows above it
/// while the pointer is over it.
/// </summary>
public sealed class PaletteColor : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const string SelectedFlag = "selected";
    public const string DoneFlag = "done";
    public const string InstantFlag = "instant";

    private const float SelectedScale = 1.18f;
    private const float EaseRate = 14f;

    // How near the ease's target counts as there: a fifth of a percent of the selection's growth.
    private const float SettledWithin = 0.002f;

    private Button? _button;
    private float _selection;
    private float _done;
    private int _remaining = -1;

    public Image? NumberImage { get; set; }

    public Image? Background { get; set; }

    /// <summary>The dark outer ring of the selection.</summary>
    public Image? Shadow { get; set; }

    /// <summary>The white inner ring of the selection.</summary>
    public Image? Ring { get; set; }

    /// <summary>The badge with the count of cells still to stitch, and its text.</summary>
    public SceneObject? CountBadge { get; set; }

    public Text? CountLabel { get; set; }

    /// <summary>The larger disc shown above the entry while hovered, and its parts in the colour and the number.</summary>
    public SceneObject? Preview { get; set; }

    public Image? PreviewDisc { get; set; }

    public Image? PreviewNumber { get; set; }

    /// <summary>Whether hovering shows <see cref="Preview"/>; the palette turns it on when its swatches are many and small.</summary>
    public bool HoverPreview { get; set; }

    public SceneObject? Shield { get; set; }

    public SceneObject? DoneMark { get; set; }

    public Animator? Animator { get; set; }

    /// <summary>The entry's button; a press runs <see cref="Clicked"/>.</summary>
    public Button? Button
    {
        get => _button;
        set
        {
            _button?.Clicked -= OnButton;
            _button = value;
            _button?.Clicked += OnButton;
        }
    }

    /// <summary>The colour id this entry selects (-1 for the eraser).</summary>
    public int ColorId { get; set; }

    /// <summary>The click action: selects the entry's colour.</summary>
    public Action? Clicked { get; set; }

    public bool IsSelected => Animator?.GetBool(SelectedFlag) ?? false;

    public bool IsDone => Animator?.GetBool(DoneFlag) ?? false;

    public bool ShieldShown => Shield?.ActiveSelf ?? false;

    /// <summary>The cells the colour still needs, as shown; -1 before the first count.</summary>
    public int Remaining => _remaining;

    /// <summary>The colour the number and the tick are drawn in: black or white, whichever stands out more on the swatch.</summary>
    public Color32 Ink { get; private set; } = Colors.White;

    /// <summary>Colours the entry: the disc in the colour, the number and the tick in the ink that reads best on it.</summary>
    public void SetColor(Color32 color, TextureBase? number)
    {
        var opaque = color with { a = 255 };
        Background?.Color = opaque;
        PreviewDisc?.Color = opaque;
        Ink = Contrast.InkOn(opaque);
        if (NumberImage is not null)
        {
            NumberImage.Texture = number;
            NumberImage.Color = Ink;
            NumberImage.SceneObject.SetActive(number is not null);
        }

        if (PreviewNumber is not null)
        {
            PreviewNumber.Texture = number;
            PreviewNumber.Color = Ink;
        }

        DoneMark?.GetComponentInChildren<Graphic>(true)?.Color = Ink;
    }

    /// <summary>Shows how many cells the colour still needs (the badge hides at none).</summary>
    public void SetRemaining(int cells)
    {
        if (cells == _remaining)
        {
            return;
        }

        _remaining = cells;
        CountLabel?.Content = CountText(cells);
        ShowCount();
    }

    /// <summary>A count short enough for a swatch: up to 9999 in full, then "12k", then "1.2M".</summary>
    public static string CountText(int cells) => cells switch
    {
        < 10_000 => cells.ToString(CultureInfo.InvariantCulture),
        < 1_000_000 => (cells / 1000).ToString(CultureInfo.InvariantCulture) + "k",
        _ => (cells / 100_000 / 10f).ToString("0.#", CultureInfo.InvariantCulture) + "M",
    };

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (HoverPreview && Preview is not null)
        {
            // Over its neighbours, which are later siblings.
            SceneObject.SetAsLastSibling();
            Preview.SetActive(true);
        }
    }

    public void OnPointerExit(PointerEventData eventData) => Preview?.SetActive(false);

    public void SetSelected(bool selected, bool instant = false) => SetFlag(SelectedFlag, selected, instant);

    public void SetDone(bool done, bool instant = false) => SetFlag(DoneFlag, done, instant);

    public void SetShield(bool shown) => Shield?.SetActive(shown);

    protected override void Awake() => Apply(true);

    protected override void Update() => Apply(Animator?.GetBool(InstantFlag) ?? false);

    private void OnButton() => Clicked?.Invoke();

    private void SetFlag(string flag, bool value, bool instant)
    {
        if (Animator is null)
        {
            return;
        }

        Animator.SetBool(InstantFlag, instant);
        Animator.SetBool(flag, value);
        if (instant)
        {
            Apply(true);
        }
    }

    private void Apply(bool instant)
    {
        float selectedTarget = IsSelected ? 1f : 0f;
        float doneTarget = IsDone ? 1f : 0f;
        if (instant || SceneObject.Stage is null)
        {
            _selection = selectedTarget;
            _done = doneTarget;
        }
        else
        {
            float k = 1 - MathF.Exp(-EaseRate * Stage.UnscaledDeltaTime);
            _selection = Ease(_selection, selectedTarget, k);
            _done = Ease(_done, doneTarget, k);
        }

        float scale = 1 + ((SelectedScale - 1) * _selection);
        if (Background is not null)
        {
            Background.SceneObject.Rect.Scale = new Vector2(scale);
            Background.Alpha = 1 - (0.55f * _done);
        }

        if (Shadow is not null)
        {
            Shadow.SceneObject.Rect.Scale = new Vector2(1 + (0.36f * _selection));
            Shadow.SceneObject.SetActive(_selection > 0.02f);
        }

        if (Ring is not null)
        {
            Ring.SceneObject.Rect.Scale = new Vector2(1 + (0.27f * _selection));
            Ring.SceneObject.SetActive(_selection > 0.02f);
        }

        NumberImage?.SceneObject.Rect.Scale = new Vector2(scale);
        DoneMark?.SetActive(_done > 0.5f);
        ShowCount();
        if (NumberImage is not null && NumberImage.Texture is not null)
        {
            NumberImage.SceneObject.SetActive(_done <= 0.5f);
        }
    }

    // A step of the ease towards the target, which arrives once within a hair of it: an exponential
    // ease alone never does, and the entry would move by fractions of a pixel on every frame for as
    // long as the frames come, so the palette would never count as unchanged.
    private static float Ease(float value, float target, float k)
    {
        float next = value + ((target - value) * k);
        return MathF.Abs(target - next) < SettledWithin ? target : next;
    }

    private void ShowCount()
    {
        bool shown = _remaining > 0 && _done <= 0.5f;
        if (CountBadge is not null && CountBadge.ActiveSelf != shown)
        {
            CountBadge.SetActive(shown);
        }
    }
}
