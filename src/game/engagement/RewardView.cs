using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>One currency's line of the reward animation.</summary>
public sealed class RewardView : Component
{
    public SceneObject? parent;
    public Text? amount;

    /// <summary>The currency it shows: "Coins", "Cleaners", "Shields" or "Bombs".</summary>
    public string id = "";

    public bool _active { get; set; }

    protected override void Update()
    {
        // An inactive view stays hidden, whatever the animation does with it.
        if (!_active && parent is { ActiveSelf: true } p)
        {
            p.SetActive(false);
        }
    }
}
