using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// A timed offer of a tip for an advert: it opens <see cref="TipsOfferConfig.tipsShowRate"/>
/// seconds after it is shown, its timer empties over <see cref="TipsOfferConfig.tipsDuration"/>
/// seconds, then it closes until it is shown again.
/// </summary>
public sealed class TipsByAdsBTN : Component
{
    private float _showIn;
    private bool _opened;
    private bool _closed;

    public TipsOfferConfig Config { get; set; } = new();

    /// <summary>The timer picture; its width follows the fill.</summary>
    public Image? Timer { get; set; }

    /// <summary>The part that opens and closes.</summary>
    public SceneObject? Body { get; set; }

    public IAppLog DebugLog { get; set; } = NullAppLog.Instance;

    /// <summary>Share of the offer's time left, 1 when it opens.</summary>
    public float Fill { get; private set; } = 1f;

    public bool IsOpen => _opened && !_closed;

    protected override void OnEnable()
    {
        _showIn = Config.tipsShowRate;
        _opened = false;
        _closed = false;
        Fill = 1f;
        Body?.SetActive(false);
        ApplyFill();
    }

    protected override void Update()
    {
        if (_closed)
        {
            return;
        }

        float dt = Stage.DeltaTime;
        if (!_opened)
        {
            _showIn -= dt;
            if (_showIn <= 0)
            {
                _opened = true;
                DebugLog.Log("Start anim", LogType.Log);
                Body?.SetActive(true);
            }

            return;
        }

        Fill -= Config.tipsDuration > 0 ? dt / Config.tipsDuration : 1f;
        ApplyFill();
        if (Fill <= 0)
        {
            _closed = true;
            DebugLog.Log("Close anim", LogType.Log);
            Body?.SetActive(false);
        }
    }

    private void ApplyFill()
    {
        if (Timer is not null)
        {
            Timer.SceneObject.Rect.AnchorMax = new System.Numerics.Vector2(Math.Clamp(Fill, 0, 1), 1);
        }
    }
}
