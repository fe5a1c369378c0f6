/*
 * Plays a short overlay when an album is unlocked. Build creates the dialog, cover and sparks once
 * and wires the controls; Show then fills in the album and starts the animation and the timer.
 * Clicks, the button, the back key and the timer all end in Leave, where _leaving lets only the
 * first one act. Meanwhile LateUpdate keeps the cover's texture current.
 */
using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The moment an album becomes the player's: its cover springs up over the lobby with "Album
/// unlocked!", stitches burst from it, and it fades away by itself after <see cref="HoldSeconds"/>
/// (a click or the back key sends it off at once).
/// </summary>
public sealed class UnlockCelebration : Component
{
    public const string UnlockedText = "Album unlocked!";
    public const string ReadyText = "{0} patterns are yours to stitch";
    public const string StitchText = "Let's stitch";
    public const float HoldSeconds = 2.2f;
    public const float FadeSeconds = 0.35f;
    public const int Sparks = 10;

    private readonly List<RectTransform> _sparks = [];
    /// <summary>
    /// Null when the album yields no first pattern or the lobby services are absent; the cover is
    /// then hidden.
    /// </summary>
    private PatternPicture? _coverPicture;
    private bool _leaving;

    public Image? _cover;

    public Text? _title;

    public Text? _line;

    public RectTransform? _panel;

    public CanvasGroup? _group;

    public Album? Album { get; private set; }

    /// <summary>Builds the overlay under <paramref name="parent"/> (the lobby), stretched over it.</summary>
    public static UnlockCelebration Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var dialog = Dialog.Build("UnlockCelebration", UnlockedText, new Vector2(820, 1040));
        var root = dialog.Root;
        root.SetParent(parent);
        var view = root.AddComponent<UnlockCelebration>();
        view._group = root.AddComponent<CanvasGroup>();
        // The root itself is a button, so a click on the overlay outside the dialog's own controls
        // also leaves.
        root.AddComponent<Button>().Clicked += view.Leave;
        view._title = dialog.Title;
        view._panel = dialog.Panel.Rect;

        for (var i = 0; i < Sparks; i++)
        {
            var spark = Ui.Picture(root, "Spark" + i.ToString(CultureInfo.InvariantCulture), LobbyArt.Stitch, i % 2 == 0 ? LobbyColors.Accent : ColorRole.Coin);
            spark.RaycastTarget = false;
            Ui.Place(spark.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(70, 70), Vector2.Zero);
            view._sparks.Add(spark.Rect);
        }
        // The sparks were added after the panel and would draw over it; moving the panel last
        // makes them burst out from behind it.
        dialog.Panel.SetAsLastSibling();

        var frame = Ui.Panel(dialog.Body, "Frame", LobbyColors.CardBackdrop, false);
        Ui.TopStrip(frame, 0, 480, 130, 130);
        Widgets.Round(frame.GetComponent<Image>()!, Radius.Large);
        view._cover = Ui.Picture(frame, "Cover", null);
        view._cover.SceneObject.Rect.Stretch(16, 16, 16, 16);
        view._cover.PreserveAspect = true;
        view._line = Ui.Label(dialog.Body, "Line", "", TypeSize.Body, TextAlignment.MiddleCenter, false, LobbyColors.Ink);
        Ui.BottomStrip(view._line.SceneObject, 0, 130);
        LobbyLayout.Shrinks(view._line, wrap: true);
        Dialog.AddButton(dialog, "Stitch", StitchText, ButtonKind.Primary, 0, view.Leave);
        // Points at the root's button, so the back key takes the same path as a click.
        root.AddChild("BackKey").AddComponent<BackKeyButton>().Target = root.GetComponent<Button>();
        return view;
    }

    /// <summary>Shows the album's cover and plays the burst.</summary>
    public void Show(Album album)
    {
        ArgumentNullException.ThrowIfNull(album);
        Album = album;
        _leaving = false;
        _line?.Content = string.Format(CultureInfo.InvariantCulture, ReadyText, album.PatternsId.Count);
        var services = LobbyServices.Of(SceneObject);
        // The album's first pattern serves as its cover. A null or empty pattern list fails the
        // match and gives null.
        _coverPicture = services?.Library?.GetPatterns(album.Id) is [var first, ..] ? services.Pictures?.GetPreview(first, false) : null;
        _cover?.SceneObject.SetActive(_coverPicture is not null);
        // Without a stage nothing is animated and no timer starts, so the overlay stays until
        // Leave is called, which then destroys it at once.
        if (Stage.Current is null)
        {
            return;
        }
        if (_panel is { } panel)
        {
            // Starts at 0.6 and grows to full size; OutBack overshoots slightly before settling,
            // which gives the spring.
            panel.Scale = new Vector2(0.6f);
            Tween.Scale(panel, 1f, 0.45f, Ease.OutBack).SetTarget(SceneObject);
        }
        for (var i = 0; i < _sparks.Count; i++)
        {
            var spark = _sparks[i];
            var angle = i * MathF.Tau / _sparks.Count;
            spark.AnchoredPosition = Vector2.Zero;
            spark.Scale = new Vector2(0.4f);
            // Ten sparks leave 36 degrees apart, at distances cycling through 520, 610 and 700 so
            // the ring looks uneven. Spark 1 flies 610 at 36 degrees, to about (494, 359).
            var distance = 520 + (i % 3 * 90);
            Tween.AnchoredPosition(spark, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance, 0.9f, Ease.OutCubic).SetTarget(SceneObject);
            Tween.Scale(spark, 1.1f, 0.9f, Ease.OutQuad).SetTarget(SceneObject);
        }
        // The hold counts from Show, so the 0.9 second burst falls within it; left alone, the
        // overlay is gone after about 2.55 seconds.
        Tween.Delayed(HoldSeconds, Leave).SetTarget(SceneObject);
    }

    /// <summary>Fades the celebration away and removes it.</summary>
    public void Leave()
    {
        // The timer can still fire after a click has begun the fade; the second call must not
        // start another.
        if (_leaving || SceneObject.IsDestroyed)
        {
            return;
        }
        _leaving = true;
        if (_group is { } group && Stage.Current is not null)
        {
            // Lets clicks through to the lobby while the overlay is still fading.
            group.BlocksRaycasts = false;
            Tween.Fade(group, 0, FadeSeconds).SetTarget(SceneObject).OnComplete(SceneObject.Destroy);
        }
        else
        {
            SceneObject.Destroy();
        }
    }

    protected override void LateUpdate()
    {
        if (_coverPicture is not null && _cover is not null && LobbyServices.Of(SceneObject) is { } services)
        {
            // Asked for again on every pass, so the cover shows whatever texture the cache
            // currently returns for the picture.
            _cover.Texture = services.Textures.Preview(_coverPicture);
        }
    }
}
