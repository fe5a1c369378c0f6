using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// Shows the lobby's windows over a given parent, one at a time, from their templates ("OutOfCoins",
/// "Tutorial"); a plain out-of-coins notice is registered when no other is. Stands in for the pop-up
/// queue where that is not running (the sandbox, tests).
/// </summary>
public sealed class OverlayWindows : ILobbyWindows
{
    public const string OutOfCoinsTemplate = "OutOfCoins";

    private readonly SceneObject _parent;
    private SceneObject? _shown;

    public OverlayWindows(SceneObject parent)
    {
        _parent = parent;
        TutorialLayout.RegisterTemplates();
        if (!Templates.Exists(OutOfCoinsTemplate))
        {
            Templates.Register(OutOfCoinsTemplate, BuildOutOfCoins);
        }
    }

    public SceneObject? Shown => _shown is { IsDestroyed: false } ? _shown : null;

    public string? ShownName => Shown?.Name;

    public void ShowOutOfCoins() => Show(OutOfCoinsTemplate);

    public void OpenTutorial() => Show(TutorialLayout.WindowTemplate);

    public void OpenImport(string? path = null)
    {
        if (Show(LobbyTabView.ImportTemplate) is { } window && path is not null)
        {
            window.GetComponent<Import.ImportView>()?.OnImageSelect(path);
        }
    }

    private SceneObject? Show(string template)
    {
        if (Shown is not null || !Templates.TryCreate(template, _parent, out var created))
        {
            return null;
        }
        created.SetAsLastSibling();
        _shown = created;
        return created;
    }

    private static SceneObject BuildOutOfCoins()
    {
        var root = new SceneObject("OutOfCoins");
        root.Rect.Stretch();
        ThemedColor.Paint(root.AddComponent<Image>(), LobbyColors.Dim);
        var panel = Ui.Panel(root, "Window", LobbyColors.Bar);
        Ui.Place(panel, new Vector2(0.5f, 0.5f), new Vector2(860, 620), Vector2.Zero);
        var coin = Ui.Picture(panel, "Coin", LobbyArt.Coin);
        Ui.Place(coin.SceneObject, new Vector2(0.5f, 1), new Vector2(130, 130), new Vector2(0, -40), new Vector2(0.5f, 1));
        var title = Ui.Label(panel, "Title", "Not enough coins", 60, TextAlignment.MiddleCenter, true);
        Ui.TopStrip(title.SceneObject, 190, 90, 40, 40);
        var text = Ui.Label(panel, "Text", "Complete patterns and come back for the daily reward to earn more coins.", 42, TextAlignment.UpperCenter, false, LobbyColors.Muted);
        text.Wrap = true;
        Ui.TopStrip(text.SceneObject, 300, 150, 60, 60);
        var ok = Ui.Button(panel, "Ok", "OK", LobbyColors.Accent, Colors.White, 52, () => root.Destroy());
        Ui.Place(ok.SceneObject, new Vector2(0.5f, 0), new Vector2(360, 120), new Vector2(0, 40), new Vector2(0.5f, 0));
        return root;
    }
}
