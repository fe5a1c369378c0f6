/*
 * Plays a short sequence of reward lines over a window. RewardGiven builds a line for each known
 * currency, drops those without a reward and starts the first through Next. Update then times each
 * line and calls AnimationDone, which destroys it and moves on. When none is left, Next marks the
 * panel as closing and Update destroys it after a brief pause. The static _instance keeps a second
 * animation from starting and is cleared when the panel goes.
 */
using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// Shows what the player has just received, one currency after another in the template's order,
/// then removes itself. One at a time: a reward given while one plays is not shown.
/// </summary>
public sealed class RewardAnimation : Component
{
    public const string TemplateName = "RewardAnim";

    /// <summary>Seconds each currency stays on screen.</summary>
    public const float ViewSeconds = 1.2f;

    /// <summary>
    /// Seconds since the current line appeared, in unscaled time; Next restarts it.
    /// </summary>
    private float _shownFor;

    /// <summary>
    /// The lines still waiting, in display order; Next takes them from the front.
    /// </summary>
    public List<RewardView> rewardsViews = [];

    public RewardView? _currentRevard { get; private set; }

    /// <summary>The animation on screen.</summary>
    public static RewardAnimation? _instance { get; private set; }

    public bool Closing { get; private set; }

    public static void RewardGiven(IReadOnlyList<Rewardpair> rewards, SceneObject? parent)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        // A destroyed instance does not block a new one. Without a parent the reward is silently
        // not shown.
        if (_instance is { SceneObject.IsDestroyed: false } || parent is null)
        {
            return;
        }
        var created = Build();
        created.SetParent(parent);
        var animation = created.GetComponent<RewardAnimation>()!;
        _instance = animation;
        // Runs backwards because RemoveAt shifts the later entries; the remaining lines keep their
        // order.
        for (var i = animation.rewardsViews.Count - 1; i >= 0; i--)
        {
            var view = animation.rewardsViews[i];
            // Only the first pair of a currency is shown: Coins 10 and Coins 5 read "+10". A
            // currency without a line here is left out.
            var pair = rewards.FirstOrDefault(r => r.Currency == view.id);
            if (pair is not null)
            {
                view.amount?.Content = "+" + pair.Amount.ToString("0", CultureInfo.InvariantCulture);
                view._active = false;
            }
            else
            {
                view.SceneObject.Destroy();
                animation.rewardsViews.RemoveAt(i);
            }
        }
        animation.Next();
    }

    /// <summary>The current view's animation is over: the next one, or the close.</summary>
    public void AnimationDone()
    {
        _currentRevard?.SceneObject.Destroy();
        _currentRevard = null;
        Next();
    }

    /// <summary>
    /// Only raises the flag; Update removes the panel once the current time is up.
    /// </summary>
    public void Close() => Closing = true;

    public void DestroyPanel()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
        SceneObject.Destroy();
    }

    protected override void Update()
    {
        _shownFor += Stage.UnscaledDeltaTime;
        if (_shownFor < ViewSeconds)
        {
            return;
        }
        if (Closing)
        {
            DestroyPanel();
            return;
        }
        AnimationDone();
    }

    protected override void OnDestroy()
    {
        // Covers removal by other means, such as the parent window being destroyed. The comparison
        // keeps an old panel from clearing a newer one's entry.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void Next()
    {
        _shownFor = 0;
        if (rewardsViews.Count == 0)
        {
            Close();
            // Starts the clock at 0.9 of 1.2 seconds, so the empty panel goes after about 0.3
            // seconds instead of a full turn.
            _shownFor = ViewSeconds * 0.75f;
            return;
        }
        _currentRevard = rewardsViews[0];
        rewardsViews.RemoveAt(0);
        // Must be set along with showing the line, because RewardView hides its parent in Update
        // while _active is false.
        _currentRevard._active = true;
        _currentRevard.parent?.SetActive(true);
    }

    /// <summary>The animation "RewardAnim": a line per currency, coins first, over the window it was given from.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(TemplateName);
        root.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 220), Vector2.Zero);
        var animation = new RewardAnimation();
        // This order is the display order. Each line starts hidden until Next reaches it.
        foreach (var currency in (string[])[Wallet.CoinsKey, Wallet.CleanersKey, Wallet.ShieldsKey, Wallet.BombsKey])
        {
            var line = root.AddChild(currency);
            line.Rect.Stretch();
            line.AddComponent<Image>().Color = Colors.FromHex("#4E9A6B");
            var amount = PopUpTemplates.Label(line, "Amount", "", 80, Colors.White);
            amount.SceneObject.Rect.Stretch(20, 0, 320, 0);
            PopUpTemplates.Label(line, "Name", currency, 60, Colors.White).SceneObject.Rect.Stretch(320, 0, 20, 0);
            line.SetActive(false);
            var view = line.AddComponent<RewardView>();
            view.parent = line;
            view.amount = amount;
            view.id = currency;
            animation.rewardsViews.Add(view);
        }
        root.AddComponent(animation);
        return root;
    }
}
