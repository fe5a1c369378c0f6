using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// A short burst of confetti over the object it sits on, each time that object is shown: small
/// strips, rounded bits and stars in the theme's bright colours fall with a sideways drift and turn
/// over (their width follows the cosine of a phase), and are all gone after
/// <see cref="BurstSeconds"/>, so nothing moves until the next burst.
/// </summary>
public sealed class Confetti : Component
{
    /// <summary>Seconds from the start of a burst until its last piece has fallen out of sight.</summary>
    public const float BurstSeconds = 2f;

    /// <summary>Pieces in one burst.</summary>
    public const int PieceCount = 56;

    private static readonly ColorRole[] Tints = [ColorRole.Primary, ColorRole.Accent, ColorRole.Coin, ColorRole.Success, ColorRole.Danger, ColorRole.Warning];

    private readonly List<Piece> _pieces = [];
    private float _elapsed = BurstSeconds;
    private int _bursts;

    /// <summary>The texture of the star-shaped pieces; without one every piece is a strip or a rounded bit.</summary>
    public TextureBase? StarTexture { get; set; }

    /// <summary>Whether pieces are still falling.</summary>
    public bool Animating => _elapsed < BurstSeconds;

    /// <summary>The pieces shown by the current burst (none once it has ended).</summary>
    public int PiecesShown => Animating ? _pieces.Count : 0;

    /// <summary>Starts a new burst from the top edge, ending any that is still falling.</summary>
    public void Burst()
    {
        if (_pieces.Count == 0)
        {
            Build();
        }

        // Each burst scatters differently, the same way on every run.
        var random = new Random(_bursts++);
        foreach (var piece in _pieces)
        {
            piece.Scatter(random);
            piece.Obj.SetActive(true);
        }

        _elapsed = 0f;
        Show();
    }

    protected override void OnEnable() => Burst();

    protected override void OnDisable() => End();

    protected override void Update()
    {
        if (!Animating)
        {
            return;
        }

        _elapsed = MathF.Min(BurstSeconds, _elapsed + Stage.UnscaledDeltaTime);
        if (Animating)
        {
            Show();
        }
        else
        {
            End();
        }
    }

    private void Build()
    {
        for (int i = 0; i < PieceCount; i++)
        {
            var obj = SceneObject.AddChild("Piece");
            var image = obj.AddComponent<Image>();
            image.RaycastTarget = false;
            int shape = i % 4;
            if (shape == 3 && StarTexture is not null)
            {
                image.Texture = StarTexture;
            }
            else if (shape == 2)
            {
                Widgets.Round(image, Radius.Small);
            }

            ThemedColor.Paint(image, Tints[i % Tints.Length]);
            obj.SetActive(false);
            _pieces.Add(new Piece(obj, square: shape >= 2));
        }
    }

    private void Show()
    {
        foreach (var piece in _pieces)
        {
            piece.Place(_elapsed);
        }
    }

    private void End()
    {
        _elapsed = BurstSeconds;
        foreach (var piece in _pieces)
        {
            piece.Obj.SetActive(false);
        }
    }

    private sealed class Piece(SceneObject obj, bool square)
    {
        private float _startX;
        private float _startY;
        private float _fallSeconds;
        private float _drift;
        private float _driftRate;
        private float _flipRate;
        private float _phase;

        public SceneObject Obj { get; } = obj;

        public void Scatter(Random random)
        {
            float width = 20f + (random.NextSingle() * 20f);
            float height = square ? width : width * (0.45f + (random.NextSingle() * 0.3f));
            Obj.Rect.Place(new Vector2(0.5f), new Vector2(width, height), Vector2.Zero, new Vector2(0.5f));
            _startX = random.NextSingle();
            _startY = 1.02f + (random.NextSingle() * 0.3f);
            _fallSeconds = BurstSeconds * (0.65f + (random.NextSingle() * 0.35f));
            _drift = 0.015f + (random.NextSingle() * 0.04f);
            _driftRate = 2f + (random.NextSingle() * 3f);
            _flipRate = 4f + (random.NextSingle() * 8f);
            _phase = random.NextSingle() * MathF.Tau;
        }

        public void Place(float elapsed)
        {
            // Falling a little faster as it goes, from above the top edge to below the bottom one.
            float s = Math.Clamp(elapsed / _fallSeconds, 0f, 1f);
            float y = _startY - ((_startY + 0.1f) * ((0.6f * s) + (0.4f * s * s)));
            float x = _startX + (_drift * MathF.Sin((_driftRate * elapsed) + _phase));
            var anchor = new Vector2(x, y);
            Obj.Rect.AnchorMin = anchor;
            Obj.Rect.AnchorMax = anchor;

            // Turning over: seen edge-on its width shrinks to a sliver, never to nothing.
            float flip = MathF.Abs(MathF.Cos((_flipRate * elapsed) + _phase));
            Obj.Rect.Scale = new Vector2(MathF.Max(0.12f, flip), 1f);
        }
    }
}
