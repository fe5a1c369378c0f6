using System.Globalization;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Settings;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The coin balance in the lobby's top bar, refreshed on every account change. Until this run's
/// account has arrived it shows the balance last seen, so a lobby drawn before the login does not
/// claim an empty wallet.
/// </summary>
public sealed class CoinsLabel : Component
{
    /// <summary>The settings key of the balance last seen.</summary>
    public const string LastCoinsKey = "LobbyLastCoins";

    private ILobbyAccount? _account;
    private SettingsStore? _settings;

    public Text? Label { get; set; }

    protected override void OnEnable()
    {
        var services = LobbyServices.Of(SceneObject);
        _account = services?.Account;
        _settings = services?.Settings;
        _account?.DetailsChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => _account?.DetailsChanged -= Refresh;

    private void Refresh()
    {
        int? coins = _account is { HasDetails: true } account ? account.Coins : null;
        if (coins is { } known)
        {
            if (_settings is { } store && store.GetInt(LastCoinsKey, -1) != known)
            {
                store.SetInt(LastCoinsKey, known);
            }
        }
        else if (_settings is { } store && store.HasKey(LastCoinsKey))
        {
            coins = store.GetInt(LastCoinsKey);
        }
        Label?.Content = (coins ?? 0).ToString("0", CultureInfo.InvariantCulture);
    }
}
