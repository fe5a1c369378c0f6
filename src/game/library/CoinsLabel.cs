using System.Globalization;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;

namespace Vostrel.Stitch.Library;

/// <summary>The coin balance in the lobby's top bar, refreshed on every account change.</summary>
public sealed class CoinsLabel : Component
{
    private ILobbyAccount? _account;

    public Text? Label { get; set; }

    protected override void OnEnable()
    {
        _account = LobbyServices.Of(SceneObject)?.Account;
        _account?.DetailsChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => _account?.DetailsChanged -= Refresh;

    private void Refresh() => Label?.Content = (_account?.Coins ?? 0).ToString("0", CultureInfo.InvariantCulture);
}
