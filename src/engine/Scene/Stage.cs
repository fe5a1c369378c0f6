using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Audio;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Input;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Platform;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Tasks;
using Vostrel.Engine.Time;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Scene;

/// <summary>
/// One running scene: the root object stretched over the canvas, and the services of the frame
/// (input, UI events, tweens, audio, renderer, time). A host owns it and runs its frames.
/// </summary>
public sealed class Stage
{
    private static readonly AsyncLocal<Stage?> CurrentStage = new();
    private readonly List<IFrameHook> _hooks = [];
    private readonly DrawList _drawList = new();
    private readonly List<Component> _walkComponents = [];
    private readonly List<SceneObject> _walkChildren = [];
    private bool _redrawRequested = true;

    public Stage(ScreenLayout layout, IRenderer renderer, IAudioBackend audio, TimeProvider? time = null)
    {
        Clock = new GameClock(time ?? TimeProvider.System);
        Layout = layout;
        Renderer = renderer;
        Audio = new AudioPlayer(audio);
        Events = new EventSystem(this);
        Root = new SceneObject("Root", this);
        Root.Rect.AnchorMin = Vector2.Zero;
        Root.Rect.AnchorMax = Vector2.One;
        Root.Rect.Pivot = Vector2.Zero;
        Root.Rect.SizeDelta = Vector2.Zero;
        Root.RefreshActive();
        MakeCurrent();
    }

    /// <summary>The stage whose frame runs now on this thread or flow; the static tween helpers use it.</summary>
    public static Stage? Current => CurrentStage.Value;

    public SceneObject Root { get; }

    public ScreenLayout Layout { get; }

    public Vector2 CanvasSize => Layout.CanvasSize;

    public IRenderer Renderer { get; }

    public InputFrame Input { get; } = new();

    public EventSystem Events { get; }

    public TweenRunner Tweens { get; } = new();

    public AudioPlayer Audio { get; }

    /// <summary>The clipboard: the window system's in a window, one kept in memory otherwise.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public Color32 ClearColor { get; set; } = Colors.Black;

    /// <summary>Frames per second the window aims at; 0 lifts the cap. 30 by default.</summary>
    public int TargetFrameRate { get; set; } = 30;

    /// <summary>The frame clock; its time provider also gives the wall-clock time.</summary>
    public GameClock Clock { get; }

    /// <summary>Step-wise tasks, ticked at the start of every frame's update.</summary>
    public StepScheduler Tasks { get; } = new();

    /// <summary>Work posted from other threads, run at the start of every frame's update.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Multiplies <see cref="DeltaTime"/> (0 pauses scaled time).</summary>
    public float TimeScale { get => (float)Clock.TimeScale; set => Clock.TimeScale = value; }

    /// <summary>Seconds of the current frame, scaled.</summary>
    public float DeltaTime => (float)Clock.DeltaSeconds;

    /// <summary>Seconds of the current frame, unscaled.</summary>
    public float UnscaledDeltaTime => (float)Clock.UnscaledDeltaSeconds;

    /// <summary>Scaled seconds since the stage started.</summary>
    public double Time => Clock.TimeSeconds;

    /// <summary>Real seconds since the stage started.</summary>
    public double RealTime => Clock.RealTimeSinceStartup;

    public long FrameCount => Clock.FrameCount;

    public bool HasFocus { get; private set; } = true;

    public bool IsMinimized { get; private set; }

    /// <summary>Focus lost (false) or gained (true).</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Minimised (true) or restored (false).</summary>
    public event Action<bool>? MinimizedChanged;

    /// <summary>The player asked to close the window; set <see cref="CloseAllowed"/> false to keep it open.</summary>
    public event Action? CloseRequested;

    /// <summary>The canvas changed size (window resized); the argument is the new canvas size.</summary>
    public event Action<Vector2>? Resized;

    /// <summary>Hooks run at the start of the update, before the components.</summary>
    public event Action<float>? BeforeUpdate;

    /// <summary>Hooks run after the components, before tweens, layout and drawing.</summary>
    public event Action<float>? AfterUpdate;

    /// <summary>Whether a close request closes the window; true by default.</summary>
    public bool CloseAllowed { get; set; } = true;

    private volatile bool _quitRequested;

    /// <summary>Set to leave the frame loop at the end of the frame.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Leaves the frame loop at the end of the frame; safe from any thread (a stop signal's handler).</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>
    /// Closes the way the window's close button does: <see cref="CloseRequested"/> runs first, then
    /// the frame loop ends unless a handler cleared <see cref="CloseAllowed"/>.
    /// </summary>
    public void Close()
    {
        if (RequestClose())
        {
            Quit();
        }
    }

    public void AddHook(IFrameHook hook) => _hooks.Add(hook);

    public bool RemoveHook(IFrameHook hook) => _hooks.Remove(hook);

    /// <summary>Window pixels (top-left origin) to canvas units (bottom-left origin).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => Layout.ScreenToWorld(screen);

    public Vector2 WorldToScreen(Vector2 world) => Layout.WorldToScreen(world);

    /// <summary>The window point at the centre of an object's rectangle.</summary>
    public Vector2 ScreenCenterOf(SceneObject obj) => Layout.WorldToScreen(obj.Rect.WorldRect.Center);

    public SceneObject? Find(string path) => Root.Find(path);

    /// <summary>Draws a subtree into a render target: the subtree root's world rectangle fills the target.</summary>
    public void RenderToTarget(SceneObject subtree, RenderTarget target, Color32? clear = null)
    {
        RenderToTarget(subtree, target, subtree.Rect.WorldRect, clear);
    }

    /// <summary>Draws a subtree into a render target, showing the given world rectangle.</summary>
    public void RenderToTarget(SceneObject subtree, RenderTarget target, Rect world, Color32? clear = null)
    {
        Renderer.BeginTarget(target, clear ?? Colors.Clear);
        SceneDrawer.Draw(Renderer, subtree, new ViewMapping(world, target.Width, target.Height));
        Renderer.EndTarget();

        // The target may be shown on screen, and its new pixels are not in what the frame records.
        RequestRedraw();
    }

    /// <summary>
    /// Makes the next frame draw even if nothing the scene shows has changed in its elements, their
    /// textures or materials (which the frame loop sees by itself): for pictures changed behind the
    /// engine's back.
    /// </summary>
    public void RequestRedraw() => _redrawRequested = true;

    /// <summary>Frames drawn and presented since the stage started.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames whose drawing was left out because nothing on screen would have changed.</summary>
    public long FramesSkipped { get; private set; }

    internal void MakeCurrent() => CurrentStage.Value = this;

    internal void Resize(Vector2 screenSize)
    {
        var before = Layout.CanvasSize;
        Layout.Resize(screenSize);
        RequestRedraw();
        if (Layout.CanvasSize != before)
        {
            Resized?.Invoke(Layout.CanvasSize);
        }
    }

    internal void SetFocus(bool focus)
    {
        if (HasFocus != focus)
        {
            HasFocus = focus;

            // Windows moving over each other uncover this one; a window system without a compositor keeps no copy.
            RequestRedraw();
            FocusChanged?.Invoke(focus);
        }
    }

    internal void SetMinimized(bool minimized)
    {
        if (IsMinimized != minimized)
        {
            IsMinimized = minimized;
            RequestRedraw();
            MinimizedChanged?.Invoke(minimized);
        }
    }

    internal bool RequestClose()
    {
        CloseRequested?.Invoke();
        return CloseAllowed;
    }

    /// <summary>
    /// One frame: input, main-thread queue, tasks, hooks, UI events, updates, hooks, tweens, late
    /// updates, layout, audio; drawing is separate. A null delta measures the time since the last frame.
    /// </summary>
    internal void Tick(float? realDelta, RawInput raw)
    {
        MakeCurrent();
        if (realDelta is { } fixedDelta)
        {
            Clock.Step(fixedDelta);
        }
        else
        {
            Clock.BeginFrame();
        }

        Input.Advance(raw);
        MainThread.Drain();
        Tasks.Tick(Clock);
        foreach (var hook in _hooks.ToArray())
        {
            hook.BeforeUpdate(this, DeltaTime);
        }

        BeforeUpdate?.Invoke(DeltaTime);
        Events.Process(Input);
        ForEachComponent(Root, RunUpdate);
        foreach (var hook in _hooks.ToArray())
        {
            hook.AfterUpdate(this, DeltaTime);
        }

        AfterUpdate?.Invoke(DeltaTime);
        Tweens.Update(DeltaTime, UnscaledDeltaTime);
        ForEachComponent(Root, RunLateUpdate);
        LayoutPass.Run(Root);
        Audio.Update();
    }

    /// <summary>
    /// Draws the whole scene to the window when it would look different from the frame drawn last
    /// (or <paramref name="force"/>); false when the drawing was left out, and the window still shows
    /// the last frame. The scene is recorded first, so a backdrop filling the window can become the
    /// clear colour, hidden quads stay out of the renderer, and an unchanged frame costs no pixels.
    /// </summary>
    internal bool Draw(bool force = false)
    {
        var size = Layout.ScreenSize;
        _drawList.Record(Root, new ViewMapping(new Rect(0, 0, CanvasSize.X, CanvasSize.Y), size.X, size.Y), CacheLayers);
        _drawList.CullHidden();
        var clear = _drawList.FoldBackdrop(ClearColor, size.X, size.Y);
        HiddenQuadsSkipped = _drawList.Culled;
        bool changed = _drawList.ChangedSinceShown(clear, size.X, size.Y);
        if (!changed && !force && !_redrawRequested)
        {
            _drawList.Discard();
            FramesSkipped++;
            return false;
        }

        _redrawRequested = false;
        _drawList.RenderLayers(Renderer);
        Renderer.BeginFrame((int)size.X, (int)size.Y, clear);
        _drawList.Replay(Renderer);
        Renderer.EndFrame();
        FramesDrawn++;
        return true;
    }

    /// <summary>
    /// Whether subtrees with a <see cref="UI.CachedLayer"/> are shown from their copy in a render target;
    /// off for the headless renderer, whose recorded calls then show every draw.
    /// </summary>
    public bool CacheLayers { get; set; }

    /// <summary>Quads of the last frame left out because nothing of them would have shown.</summary>
    public int HiddenQuadsSkipped { get; private set; }

    private static readonly Action<Component> RunUpdate = static c => c.RunUpdate();
    private static readonly Action<Component> RunLateUpdate = static c => c.RunLateUpdate();

    // Every object's components and children are taken as they stand when the walk reaches it, so
    // an update may add, remove or move objects; the lists are kept as stacks and reused, so a frame
    // of updates allocates nothing.
    private void ForEachComponent(SceneObject obj, Action<Component> action)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        int first = _walkComponents.Count;
        _walkComponents.AddRange(obj.Components);
        int end = _walkComponents.Count;
        for (int i = first; i < end; i++)
        {
            action(_walkComponents[i]);
        }

        _walkComponents.RemoveRange(first, end - first);
        first = _walkChildren.Count;
        _walkChildren.AddRange(obj.Children);
        end = _walkChildren.Count;
        for (int i = first; i < end; i++)
        {
            var child = _walkChildren[i];
            if (child.Parent == obj)
            {
                ForEachComponent(child, action);
            }
        }

        _walkChildren.RemoveRange(first, end - first);
    }
}
