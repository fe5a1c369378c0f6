/*
 * Binds one pattern's record to the images, icons and labels of a card that can be given another
 * pattern later. SetPattern is the way in: it stores the record, has DrawPreview choose the
 * pictures when the pattern is new or marked updated, and then sets icons and visibility.
 * DrawPreview keeps only handles to the pictures; LateUpdate turns them into textures each frame,
 * so late pictures appear without a callback. While enabled, the card listens to the library and
 * runs SetPattern again when its own pattern is reported. Disabling ends the subscription and the
 * card's tweens.
 */
using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;
using EngineRect = Vostrel.Engine.Scene.Rect;

namespace Vostrel.Stitch.Library;

/// <summary>
/// A pattern card: the preview (in colour while untouched, greyed under the progress thumbnail while
/// started), the size class, the "in progress" and "complete" icons, and the hidden overlay for a
/// surprise pattern. A tap plays a short press and hands the card to its page.
/// </summary>
public sealed class PatternView : Component
{
    /// <summary>Height ÷ width of every pattern card: the same for all, the picture fitted inside.</summary>
    public const float CardRatio = 1f;

    private Action<PatternView>? _clickCallBack;
    private LobbyServices? _services;
    /// <summary>
    /// The library whose event holds this card's handler. It is kept apart from the services, which
    /// OnEnable forgets, so that Unsubscribe removes the handler from the same object it was added
    /// to.
    /// </summary>
    private ILobbyLibrary? _subscribed;
    private PatternPicture? _previewPicture;
    private object? _previewKey;
    private ThumbnailRegion? _progressRegion;
    /// <summary>
    /// True from a tap until the release tween ends; further taps are ignored meanwhile, so one
    /// press gives one callback.
    /// </summary>
    private bool _pressing;

    public PatternMeta? Meta { get; private set; }

    public int _currentPatternId { get; private set; } = -1;

    public Image? _imgPreview;

    public Image? _imgProgress;

    public SceneObject? _loading;

    public Image? _hidden;

    public SceneObject? _iconInProgress;

    public SceneObject? _iconComplete;

    public Text? _sizeLabel;

    public Image? _sizeBackground;

    public Button? _button;

    public bool _showPreviewIfDone;

    public Color32 _inProgressPreviewColor = new(150, 150, 150, 110);

    public Color32 _clearPreviewColor = Colors.White;

    public float _animButtonScale = 0.94f;

    public float _animButtonDuration = 0.07f;

    public List<DifficultyType> _difficultyTypes =
    [
        new("Small", Colors.FromHex("#5BAE6A"), 10000),
        new("Medium", Colors.FromHex("#E0A030"), 20000),
        new("Large", Colors.FromHex("#D05A5A"), int.MaxValue),
    ];

    public DifficultyType? SizeClass { get; private set; }

    /// <summary>Whether the card shows its size badge: for every size class but the smallest.</summary>
    public bool ShowsSizeBadge => SizeClass is { } size && _difficultyTypes.Count > 0 && size.MaxArea > _difficultyTypes.Min(d => d.MaxArea);

    public void SetPattern(PatternMeta? meta, Action<PatternView>? clickCallBack)
    {
        // A null record leaves the card showing what it had.
        if (meta is null)
        {
            return;
        }
        // Must be worked out before Meta and the id are overwritten below. If the same pattern
        // comes back without Updated set, the pictures are kept and only size, icons and
        // visibility are refreshed.
        var changed = meta.Updated || Meta is null || meta.PatternId != _currentPatternId;
        Meta = meta;
        _currentPatternId = meta.PatternId;
        // Null keeps the earlier callback; PatternUpdated relies on this when it binds the same
        // record again.
        if (clickCallBack is not null)
        {
            _clickCallBack = clickCallBack;
        }
        // Does nothing while the card is inactive; OnEnable subscribes it then.
        Subscribe();
        var hiddenNow = meta.Hidden && meta.PatternState != PatternStates.Completed;
        if (changed)
        {
            DrawPreview(meta);
            // A completed pattern whose data the library doesn't hold yet is tried again after 0.1
            // s and 1 s. Both delays are tied to the scene object, so disabling the card cancels
            // them, and Refresh ignores them if the card has moved on to another record.
            if (meta.PatternState == PatternStates.Completed && Services?.Library?.GetPatternData(meta.PatternId) is null)
            {
                Tween.Delayed(0.1f, () => Refresh(meta)).SetTarget(SceneObject);
                Tween.Delayed(1f, () => Refresh(meta)).SetTarget(SceneObject);
            }
        }

        // The cast comes before the multiplication, so the area can't overflow an int: 50000 ×
        // 50000 is 2,500,000,000, above the int limit of 2,147,483,647.
        SizeClass = DifficultyType.For(_difficultyTypes, (long)meta.Width * meta.Height);
        if (SizeClass is { } size)
        {
            _sizeLabel?.Content = size.FullName;
            _sizeBackground?.Color = size.color;

            // Most patterns are of the smallest class: a badge on every card would tell nothing,
            // so only the larger pieces of work carry one.
            _sizeBackground?.SceneObject.SetActive(ShowsSizeBadge);
            if (meta.Hidden)
            {
                _hidden?.Color = size.color;
            }
        }
        _iconInProgress?.SetActive(meta.PatternState == PatternStates.InProgress);
        _iconComplete?.SetActive(meta.PatternState == PatternStates.Completed);
        // These switches come after DrawPreview because it activates the progress image without
        // looking at the hidden state; here the overlay gets the last word. A hidden pattern is
        // uncovered once it is completed.
        _hidden?.SceneObject.SetActive(hiddenNow);
        _imgPreview?.SceneObject.SetActive(!hiddenNow);
        _imgProgress?.SceneObject.SetActive(!hiddenNow && _progressRegion is not null);
        if (hiddenNow)
        {
            _loading?.SetActive(false);
        }
    }

    /// <summary>Plays the press and then hands the card to its page.</summary>
    public void Tapped()
    {
        if (_pressing)
        {
            return;
        }
        _pressing = true;
        // Captured once so that both tweens act on the same transform.
        var rect = Rect;
        // The release is started by the end of the press and the callback by the end of the
        // release, so with the default duration the page hears of the tap after 0.07 + 0.07 = 0.14
        // s.
        Tween.Scale(rect, _animButtonScale, _animButtonDuration, Ease.OutCubic).SetTarget(SceneObject).OnComplete(() =>
            Tween.Scale(rect, 1f, _animButtonDuration, Ease.OutCubic).SetTarget(SceneObject).OnComplete(() =>
            {
                _pressing = false;
                _clickCallBack?.Invoke(this);
            }));
    }

    protected override void Awake()
    {
        // A button assigned beforehand wins over the one found on the object.
        _button ??= GetComponent<Button>();
        _button?.Clicked += Tapped;
    }

    protected override void OnEnable()
    {
        // Dropping the cached services makes the next access look them up again for the stage the
        // card is now on.
        _services = null;
        Subscribe();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        // This stops a press halfway as well as the delayed refreshes. The scale and the flag must
        // then be reset by hand, or a card reused later could stay shrunk and ignore taps.
        Tween.KillTweensOf(SceneObject);
        Rect.Scale = Vector2.One;
        _pressing = false;
    }

    protected override void OnDestroy() => _button?.Clicked -= Tapped;

    protected override void LateUpdate()
    {
        // The picture arrives from a worker, the thumbnail is refilled in the background, and a
        // released texture is asked for again: the card keeps what it draws current.
        if (_previewPicture is not null && _imgPreview is not null && Services is { } services)
        {
            _imgPreview.Texture = services.Textures.Preview(_previewPicture, PreviewKey, DrawnSide(_imgPreview));
            // Either sign is enough: the picture itself may be loaded, or its texture may already
            // be held under the key after the picture was let go.
            if ((_previewPicture.IsLoaded || services.Textures.IsPreviewLoaded(PreviewKey)) && _loading is { ActiveSelf: true })
            {
                _loading.SetActive(false);
            }
        }
        if (_progressRegion is not null && _imgProgress is not null && Services is { } s)
        {
            _imgProgress.Texture = s.Textures.Atlas(_progressRegion.Atlas);
        }
    }

    // The pattern's id, boxed once per pattern: its preview texture stays while the picture service lets the picture go.
    private object PreviewKey => _previewKey ?? this;

    // The longest side the picture can take in its box, in window pixels (0 before the first layout).
    private float DrawnSide(Image image)
    {
        var box = image.Rect.WorldRect;
        // Converts canvas units to pixels: a box of 200 × 150 units at 2 pixels per unit gives
        // 400.
        return SceneObject.Stage is { } stage ? MathF.Max(box.Width, box.Height) * stage.Layout.PixelsPerUnit : 0;
    }

    /// <summary>
    /// Without a stage the result is null and isn't remembered, so a later access tries again.
    /// </summary>
    private LobbyServices? Services => _services ??= SceneObject.Stage is null ? null : LobbyServices.Of(SceneObject);

    private void DrawPreview(PatternMeta meta)
    {
        var pictures = Services?.Pictures;
        _previewKey = meta.PatternId;
        _previewPicture = null;
        _progressRegion = null;
        if (_imgPreview is not null)
        {
            // Old textures are cleared first, or a reused card would show the previous pattern
            // until the new picture arrives.
            _imgPreview.Texture = null;
        }
        if (_imgProgress is not null)
        {
            _imgProgress.Texture = null;
        }
        if (meta.PatternState == PatternStates.Clear)
        {
            _loading?.SetActive(true);
            // Enabled is set again here because a completed pattern shown earlier on this card may
            // have switched the image off.
            _imgPreview?.Enabled = true;
            _imgPreview?.Color = _clearPreviewColor;
            _imgProgress?.SceneObject.SetActive(false);
            _previewPicture = pictures?.GetPreview(meta, true);
        }
        else
        {
            _loading?.SetActive(false);
            _progressRegion = pictures?.GetProgress(meta);
            if (_imgProgress is not null && _progressRegion is { } region)
            {
                var side = (float)region.Atlas.Side;
                // The region is in atlas pixels while the image wants fractions of the texture: X
                // = 256 in an atlas with a side of 1024 becomes 0.25.
                _imgProgress.UvRect = new EngineRect(region.X / side, region.Y / side, region.Width / side, region.Height / side);
                _imgProgress.SceneObject.SetActive(true);
            }
            var completed = meta.PatternState == PatternStates.Completed;
            _previewPicture = pictures?.GetPreview(meta, !completed);
            if (_imgPreview is not null)
            {
                // A completed pattern normally shows its progress thumbnail alone; a started one
                // keeps the dimmed preview as well.
                _imgPreview.Enabled = !completed || _showPreviewIfDone;
                _imgPreview.Color = completed ? _clearPreviewColor : _inProgressPreviewColor;
            }
        }
        if (meta.Hidden)
        {
            _loading?.SetActive(false);
        }
        if (_previewPicture is not null && _imgPreview is not null && Services is { } services)
        {
            _imgPreview.Texture = services.Textures.Preview(_previewPicture, PreviewKey, DrawnSide(_imgPreview));
        }
    }

    private void Refresh(PatternMeta meta)
    {
        // The delayed call may find the card bound to another record, whose pictures must not be
        // replaced.
        if (Meta != meta)
        {
            return;
        }
        if (Services?.Library?.GetPatternData(meta.PatternId) is null)
        {
            Services?.Pictures?.CreatePatternData(meta, data =>
            {
                // Checked again because the response can come after the card has been rebound; a
                // null result changes nothing.
                if (data is not null && Meta == meta)
                {
                    meta.Updated = true;
                    DrawPreview(meta);
                }
            });
        }
        // Draws at once whether or not data was requested; the response above draws again when the
        // data comes.
        DrawPreview(meta);
    }

    private void Subscribe()
    {
        var library = Services?.Library;
        // The comparison prevents a second handler on the same library. An inactive card is turned
        // away too, so it gets no handler that OnDisable would not be there to remove.
        if (!IsActiveAndEnabled || library == _subscribed)
        {
            return;
        }
        Unsubscribe();
        if (library is not null)
        {
            library.OnPatternUpdated += PatternUpdated;
            _subscribed = library;
        }
    }

    private void Unsubscribe()
    {
        _subscribed?.OnPatternUpdated -= PatternUpdated;
        _subscribed = null;
    }

    private void PatternUpdated(int id)
    {
        if (Meta is not null && id == _currentPatternId)
        {
            // Passing the held record again rereads its state; the pictures are redrawn only if it
            // is marked Updated.
            SetPattern(Meta, null);
        }
    }
}
