using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Shell;

/// <summary>The main scene: the lobby.</summary>
public static class MainScene
{
    public static void Build(GameServices services, SceneObject scene)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(scene);
        scene.AddComponent<Image>().Color = Colors.FromHex("#F4ECE0");
        var title = PopUpTemplates.Label(scene, "Title", "Vostrel Stitch", 80, Colors.FromHex("#3B3129"));
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(1000, 160), new Vector2(0, -120));
        var coins = PopUpTemplates.Label(scene, "Coins", "", 60, Colors.FromHex("#3B3129"));
        coins.Rect.Place(new Vector2(0.5f, 1), new Vector2(1000, 120), new Vector2(0, -260));
        scene.AddComponent(new CoinsLabel(coins));
    }

    /// <summary>Shows the player's coins and follows every change of the account.</summary>
    private sealed class CoinsLabel(Text text) : Component
    {
        protected override void OnEnable()
        {
            UserManager.onDetailsChanged += Refresh;
            Refresh();
        }

        protected override void OnDisable() => UserManager.onDetailsChanged -= Refresh;

        private void Refresh()
        {
            var coins = UserManager.instance?.myInfo.currencies?.Coins ?? 0;
            text.Content = string.Create(CultureInfo.InvariantCulture, $"Coins: {coins}");
        }
    }
}
