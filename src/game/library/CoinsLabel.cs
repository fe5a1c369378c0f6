using System.Globalization;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The coin balance in the lobby's top bar, refreshed on every account change: a change while on
/// view counts up or down to the new balance over <see cref="CountSeconds"/>, so coins spent or won are seen going.
/// </summary>
public sealed class CoinsLabel : Component
{
    public const float CountSeconds = 0.6f;

    private ILobbyAccount? _account;
    private float _shown = float.NaN;

    public Text? Label { get; set; }

    /// <summary>The balance the label is heading for.</summary>
    public int Target { get; private set; }

    protected override void OnEnable()
    {
        _account = LobbyServices.Of(SceneObject)?.Account;
        _account?.DetailsChanged += Refresh;
        if (TweenRunner.Current is { } tweens)
        {
            tweens.KillTweensOf(SceneObject);
        }
        Show(_account?.Coins ?? 0);
    }

    protected override void OnDisable() => _account?.DetailsChanged -= Refresh;

    private void Refresh()
    {
        var coins = _account?.Coins ?? 0;
        if (coins == Target)
        {
            return;
        }
        Target = coins;
        if (float.IsNaN(_shown) || TweenRunner.Current is null)
        {
            Show(coins);
            return;
        }
        Tween.KillTweensOf(SceneObject);
        Tween.To(() => _shown, Write, coins, CountSeconds, Ease.OutCubic).SetTarget(SceneObject);
    }

    private void Show(int coins)
    {
        Target = coins;
        Write(coins);
    }

    private void Write(float value)
    {
        _shown = value;
        Label?.Content = MathF.Round(value).ToString("0", CultureInfo.InvariantCulture);
    }
}
