using System.Numerics;
using Vostrel.Engine.Audio;
using Vostrel.Engine.Input;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Time;
using Vostrel.Engine.UI;

namespace Vostrel.Engine.Hosting;

/// <summary>
/// Runs a stage without a window: fixed frame time, scripted input, a renderer that records draw
/// calls, no sound. Tests build a screen under <see cref="Root"/>, step frames and inspect the scene.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int width = 540, int height = 960, float fixedDelta = 1f / 30f, Vector2? referenceSize = null, float dpiScale = 1f)
    {
        FixedDelta = fixedDelta;
        Renderer = new NullRenderer();
        Audio = new NullAudio();
        Time = new ManualTimeProvider();
        Stage = new Stage(new ScreenLayout(referenceSize ?? new Vector2(1080, 1920), new Vector2(width, height), dpiScale), Renderer, Audio, Time);
    }

    public HeadlessHost(HostOptions options)
        : this(options.Width, options.Height, options.FixedDelta, options.ReferenceSize)
    {
        Stage.TargetFrameRate = options.TargetFrameRate;
    }

    public Stage Stage { get; }

    public SceneObject Root => Stage.Root;

    public ScriptedInput Input { get; } = new();

    public NullRenderer Renderer { get; }

    public NullAudio Audio { get; }

    /// <summary>The stage's time provider; each frame moves it by <see cref="FixedDelta"/>.</summary>
    public ManualTimeProvider Time { get; }

    /// <summary>Seconds per frame.</summary>
    public float FixedDelta { get; set; }

    /// <summary>Frames drawn so far; a frame in which nothing on screen changed is not drawn.</summary>
    public long FramesDrawn => Stage.FramesDrawn;

    /// <summary>Runs frames (update, and drawing when something on screen changed).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Time.AdvanceSeconds(FixedDelta);
            Stage.Tick(FixedDelta, Input.Poll());
            Stage.Draw();
        }
    }

    /// <summary>Runs as many frames as cover the given time.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling((seconds / FixedDelta) - 1e-4f)));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Makes the next frames see a window of a new size.</summary>
    public void Resize(int width, int height) => Stage.Resize(new Vector2(width, height));

    public void SetFocus(bool focus) => Stage.SetFocus(focus);

    public void SetMinimized(bool minimized) => Stage.SetMinimized(minimized);

    /// <summary>Acts as the window's close button; true when the stage allows closing.</summary>
    public bool RequestClose() => Stage.RequestClose();

    public SceneObject? Find(string path) => Root.Find(path);

    /// <summary>An object by path, failing loudly when it is missing.</summary>
    public SceneObject Get(string path) => Root.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    public T? Find<T>(string path)
        where T : class => Root.Find(path)?.GetComponent<T>();

    /// <summary>The content of the text on the object or, failing that, the first text below it.</summary>
    public string? TextOf(string path) => Find(path)?.GetComponentInChildren<Text>()?.Content;

    /// <summary>Every text shown on the stage (active objects only), in drawing order.</summary>
    public IReadOnlyList<string> VisibleTexts() => Root.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Content).ToArray();

    /// <summary>The window point at the centre of an object.</summary>
    public Vector2 CenterOf(SceneObject obj) => Stage.ScreenCenterOf(obj);

    public Vector2 CenterOf(string path) => CenterOf(Get(path));

    /// <summary>The front-most element under a window point.</summary>
    public SceneObject? HitTest(Vector2 screen) => Stage.Events.HitTest(screen);

    /// <summary>Presses and releases the left button at the centre of an object, a frame for each.</summary>
    public void Click(SceneObject obj) => Click(CenterOf(obj));

    public void Click(string path) => Click(Get(path));

    public void Click(Vector2 screen)
    {
        Input.PointerDown(screen);
        Step();
        Input.PointerUp();
        Step();
    }

    /// <summary>Drags with the left button from one window point to another over a number of frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        Input.PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }

        if (release)
        {
            Input.PointerUp();
            Step();
        }
    }
}
