using System.Globalization;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Settings;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The coin balance in the lobby's top bar, refreshed on every account change: a change while on
/// view counts up or down to the new balance over <see cref="CountSeconds"/>, so coins spent or won
/// are seen going. Until this run's account has arrived it shows the balance last seen, so a lobby
/// drawn before the login does not claim an empty wallet.
/// </summary>
public sealed class CoinsLabel : Component
{
    public const float CountSeconds = 0.6f;

    /// <summary>The settings key of the balance last seen.</summary>
    public const string LastCoinsKey = "LobbyLastCoins";

    private ILobbyAccount? _account;
    private SettingsStore? _settings;
    private float _shown = float.NaN;

    public Text? Label { get; set; }

    /// <summary>The balance the label is heading for.</summary>
    public int Target { get; private set; }

    protected override void OnEnable()
    {
        var services = LobbyServices.Of(SceneObject);
        _account = services?.Account;
        _settings = services?.Settings;
        _account?.DetailsChanged += Refresh;
        if (TweenRunner.Current is { } tweens)
        {
            tweens.KillTweensOf(SceneObject);
        }
        Show(Balance());
    }

    protected override void OnDisable() => _account?.DetailsChanged -= Refresh;

    private void Refresh()
    {
        var coins = Balance();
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

    // This run's balance once the account has arrived (and kept as the last seen), else the last seen.
    private int Balance()
    {
        if (_account is { HasDetails: true } account)
        {
            var known = account.Coins;
            if (_settings is { } store && store.GetInt(LastCoinsKey, -1) != known)
            {
                store.SetInt(LastCoinsKey, known);
            }
            return known;
        }
        return _settings is { } stored && stored.HasKey(LastCoinsKey) ? stored.GetInt(LastCoinsKey) : 0;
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
