using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;
using EngineRect = Vostrel.Engine.Scene.Rect;

namespace Vostrel.Stitch.Library;

/// <summary>
/// Places elements at computed rectangles inside a scrolling content and creates, from the object
/// pool, only those near the visible area; the others go back to the pool. Sits on the content object
/// of a scroll view (anchored at its parent's top-left with its pivot there, so placed positions run
/// to negative y).
/// </summary>
public abstract class Placer : Component
{
    private readonly Dictionary<int, SceneObject> _elementsShown = [];
    private readonly Dictionary<int, string> _templatesShown = [];
    private ScrollView? _boundScroll;
    private ClassicObjectPool? _pool;

    /// <summary>Gap between columns (x) and between elements of a column (y), canvas units.</summary>
    public Vector2 spacing = new(5, 5);

    public Padding padding = new(0, 0, 0, 0);

    /// <summary>Return all elements to the pool when the container is hidden.</summary>
    public bool realeseOnDisable = true;

    public string ElementTemplate { get; set; } = "Lobby/Pattern";

    /// <summary>The template of the element at an index when not all are alike (an advert cell among albums); none uses <see cref="ElementTemplate"/>.</summary>
    public Func<int, string>? TemplateOf { get; set; }

    /// <summary>The visible area (the scroll view's viewport); the placer itself when none.</summary>
    public RectTransform? _sizeReference;

    protected readonly List<EngineRect> _elementsRects = [];

    protected Action<int, SceneObject>? _onSetElementAction;

    protected bool _updateRequired = true;

    protected int _elementsAmount;

    protected float _currentHeight;

    public IReadOnlyList<EngineRect> ElementsRects => _elementsRects;

    public IReadOnlyDictionary<int, SceneObject> ElementsShown => _elementsShown;

    public float CurrentHeight => _currentHeight;

    /// <summary>Connects the scroll view's position changes to <see cref="Scrolled"/>.</summary>
    public void Bind(ScrollView scroll)
    {
        if (_boundScroll is not null)
        {
            _boundScroll.ValueChanged -= Scrolled;
        }
        _boundScroll = scroll;
        scroll.ValueChanged += Scrolled;
    }

    public void Scrolled(Vector2 position) => _updateRequired = true;

    // Looked up once: the elements come and go on every scroll.
    private ClassicObjectPool? Pool => _pool is { IsDestroyed: false } ? _pool : _pool = ClassicObjectPool.Of(SceneObject);

    /// <summary>Returns every shown element to the pool.</summary>
    public void Clear()
    {
        foreach (var (index, element) in _elementsShown)
        {
            Pool?.Return(TemplateShown(index), element, false);
        }
        _elementsShown.Clear();
        _templatesShown.Clear();
        _updateRequired = true;
    }

    public void MarkForUpdate() => _updateRequired = true;

    protected override void Awake()
    {
        if (SceneObject.Stage is { } stage)
        {
            stage.CloseRequested += OnQuit;
        }
    }

    protected override void OnEnable() => _updateRequired = true;

    protected override void OnDisable()
    {
        _updateRequired = true;
        if (!realeseOnDisable)
        {
            return;
        }
        foreach (var (index, element) in _elementsShown)
        {
            Pool?.Return(TemplateShown(index), element, true);
        }
        _elementsShown.Clear();
        _templatesShown.Clear();
    }

    // An element goes back to the pool of the template it was taken from, though the list changed since.
    private string TemplateShown(int index) => _templatesShown.GetValueOrDefault(index, ElementTemplate);

    protected override void OnDestroy()
    {
        if (_boundScroll is not null)
        {
            _boundScroll.ValueChanged -= Scrolled;
        }
        SceneObject.Stage?.CloseRequested -= OnQuit;
    }

    protected override void LateUpdate()
    {
        if (_updateRequired)
        {
            _updateRequired = false;
            ShowVisible();
        }
    }

    /// <summary>Creates the elements whose rectangles meet the visible area (with a margin) and releases the others.</summary>
    protected void ShowVisible()
    {
        var reference = _sizeReference ?? Rect;
        var size = reference.Size;
        var p = Rect.AnchoredPosition;
        var window = new EngineRect(-p.X, -size.Y - p.Y, 1.3f * size.X, 1.3f * size.Y);
        for (var i = 0; i < _elementsRects.Count; i++)
        {
            var placed = _elementsRects[i];
            // The placed position is the element's centre; the test takes it as the corner, the 30 % margin covers the rest.
            var overlaps = placed.X < window.XMax && placed.X + placed.Width > window.XMin
                && placed.Y < window.YMax && placed.Y + placed.Height > window.YMin;
            var shown = _elementsShown.TryGetValue(i, out var element);
            if (overlaps && !shown)
            {
                var template = TemplateOf?.Invoke(i) ?? ElementTemplate;
                var created = Pool?.Take(template, SceneObject);
                if (created is null)
                {
                    continue;
                }
                _templatesShown[i] = template;
                created.SetActive(true);
                var rect = created.Rect;
                rect.AnchorMin = new Vector2(0, 1);
                rect.AnchorMax = new Vector2(0, 1);
                rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.Scale = Vector2.One;
                rect.AnchoredPosition = new Vector2(placed.X, placed.Y);
                rect.SizeDelta = new Vector2(placed.Width, placed.Height);
                _elementsShown[i] = created;
                _onSetElementAction?.Invoke(i, created);
            }
            else if (!overlaps && shown)
            {
                Pool?.Return(TemplateShown(i), element, false);
                _elementsShown.Remove(i);
                _templatesShown.Remove(i);
            }
        }
    }

    private void OnQuit() => realeseOnDisable = false;
}
