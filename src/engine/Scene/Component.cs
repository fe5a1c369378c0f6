namespace Vostrel.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Order of calls: Awake (once, when the object first becomes
/// active under a stage), OnEnable, Start (once, before the first Update), Update and LateUpdate each
/// frame while enabled and active, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _started;
    private bool _isEnabledNow;

    public SceneObject SceneObject { get; private set; } = null!;

    public RectTransform Rect => SceneObject.Rect;

    /// <summary>The stage the object hangs under; throws while it is detached.</summary>
    public Stage Stage => SceneObject.Stage ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not on a stage.");

    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (SceneObject is null || !SceneObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                RunAwake();
                RunEnable();
            }
            else
            {
                RunDisable();
            }
        }
    }

    /// <summary>Enabled and on an active object under a stage: the component takes part in the frame.</summary>
    public bool IsActiveAndEnabled => _isEnabledNow && !IsDestroyed;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Removes just this component.</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (_isEnabledNow)
        {
            RunDisable();
        }

        RunDestroy();
        SceneObject.RemoveComponent(this);
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    /// <summary>Runs after every Update and the tweens of the frame, before layout and drawing.</summary>
    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal void RunAwake()
    {
        if (_awoken || IsDestroyed)
        {
            return;
        }

        _awoken = true;
        Awake();
    }

    internal void RunEnable()
    {
        if (_isEnabledNow || IsDestroyed)
        {
            return;
        }

        _isEnabledNow = true;
        OnEnable();
    }

    internal void RunDisable()
    {
        if (!_isEnabledNow)
        {
            return;
        }

        _isEnabledNow = false;
        OnDisable();
    }

    internal void RunDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (_awoken)
        {
            OnDestroy();
        }

        IsDestroyed = true;
    }

    internal void RunUpdate()
    {
        if (!_isEnabledNow || IsDestroyed)
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            Start();
            if (!_isEnabledNow || IsDestroyed)
            {
                return;
            }
        }

        Update();
    }

    internal void RunLateUpdate()
    {
        if (_isEnabledNow && _started && !IsDestroyed)
        {
            LateUpdate();
        }
    }
}
