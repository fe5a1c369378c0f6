using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Board;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// One palette entry: a disc in the colour with its number, a shield when the colour is protected
/// and a mark when it is done. Its animator carries the flags "selected", "done" and "instant"; the
/// entry eases towards what they say (at once with "instant").
/// </summary>
public sealed class PaletteColor : Component
{
    public const string SelectedFlag = "selected";
    public const string DoneFlag = "done";
    public const string InstantFlag = "instant";

    /// <summary>Grey level above which the number and the mark are drawn black instead of white.</summary>
    public const float lightOutGreyMax = 0.7f;

    private const float SelectedScale = 1.18f;
    private const float EaseRate = 14f;

    private Button? _button;
    private float _selection;
    private float _done;

    public Image? NumberImage { get; set; }

    public Image? Background { get; set; }

    public Image? Shadow { get; set; }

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

    /// <summary>Colours the entry: background and shadow in the colour, number and mark black on light colours, white on dark ones.</summary>
    public void SetColor(Color32 color, TextureBase? number)
    {
        if (Background is not null)
        {
            Background.Color = color with { a = 255 };
        }

        if (Shadow is not null)
        {
            Shadow.Color = color with { a = 110 };
        }

        var ink = CellColors.Luminance(color) > lightOutGreyMax ? Colors.Black : Colors.White;
        if (NumberImage is not null)
        {
            NumberImage.Texture = number;
            NumberImage.Color = ink;
            NumberImage.SceneObject.SetActive(number is not null);
        }

        if (DoneMark?.GetComponentInChildren<Text>(true) is { } mark)
        {
            mark.Color = ink;
        }
    }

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
            _selection += (selectedTarget - _selection) * k;
            _done += (doneTarget - _done) * k;
        }

        float scale = 1 + ((SelectedScale - 1) * _selection);
        if (Background is not null)
        {
            Background.SceneObject.Rect.Scale = new Vector2(scale);
            Background.Alpha = 1 - (0.55f * _done);
        }

        if (Shadow is not null)
        {
            Shadow.SceneObject.Rect.Scale = new Vector2(1 + (0.32f * _selection));
            Shadow.SceneObject.SetActive(_selection > 0.02f);
        }

        NumberImage?.SceneObject.Rect.Scale = new Vector2(scale);
        DoneMark?.SetActive(_done > 0.5f);
        if (NumberImage is not null && NumberImage.Texture is not null)
        {
            NumberImage.SceneObject.SetActive(_done <= 0.5f);
        }
    }
}
