using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// Stars that pop in one after another each time they are shown: each grows past its size and
/// settles, then nothing moves until they are shown again.
/// </summary>
public sealed class StarsPop : Component
{
    /// <summary>Seconds one star takes, and seconds between the starts of two stars.</summary>
    public const float PopSeconds = 0.4f;

    public const float StaggerSeconds = 0.22f;

    private float _elapsed;

    public IReadOnlyList<SceneObject> Stars { get; set; } = [];

    /// <summary>Whether a star is still growing.</summary>
    public bool Animating => _elapsed < Duration;

    private float Duration => (Math.Max(0, Stars.Count - 1) * StaggerSeconds) + PopSeconds;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Show();
    }

    protected override void Update()
    {
        if (!Animating)
        {
            return;
        }

        _elapsed = MathF.Min(Duration, _elapsed + Stage.UnscaledDeltaTime);
        Show();
    }

    private void Show()
    {
        for (int i = 0; i < Stars.Count; i++)
        {
            float t = Math.Clamp((_elapsed - (i * StaggerSeconds)) / PopSeconds, 0f, 1f);

            // Up to 1.25 at two thirds of the way, back to 1 at the end.
            float scale = t < 0.66f ? 1.25f * t / 0.66f : 1.25f - (0.25f * (t - 0.66f) / 0.34f);
            Stars[i].Rect.Scale = new Vector2(scale);
        }
    }
}
