/*
 * Opens lobby windows by creating a registered template under one parent and remembering the
 * created object. Each public opening method goes through Show, which gives null when it opened
 * nothing. The constructor registers the templates first, so it must run before a window is asked
 * for. No close callback is kept: the remembered object being destroyed is what frees the place
 * for the next window.
 */
using System.Numerics;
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

    /// <summary>
    /// A dialog closes by destroying itself without telling this class, so a destroyed window has
    /// to read as none here.
    /// </summary>
    public SceneObject? Shown => _shown is { IsDestroyed: false } ? _shown : null;

    public string? ShownName => Shown?.Name;

    public void ShowOutOfCoins() => Show(OutOfCoinsTemplate);

    public void OpenTutorial() => Show(TutorialLayout.WindowTemplate);

    public void OpenImport(string? path = null)
    {
        // The path goes only to a window this very call opened; while another window is up, the
        // request and its path are dropped.
        if (Show(LobbyTabView.ImportTemplate) is { } window && path is not null)
        {
            window.GetComponent<Import.ImportView>()?.OnImageSelect(path);
        }
    }

    private SceneObject? Show(string template)
    {
        // A request made while a window is up is dropped, not queued.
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
        var dialog = Dialog.Build("OutOfCoins", "Not enough coins", new Vector2(860, 760));
        var root = dialog.Root;
        var coin = Ui.Picture(dialog.Body, "Coin", LobbyArt.Coin);
        Ui.Place(coin.SceneObject, new Vector2(0.5f, 1), new Vector2(130, 130), Vector2.Zero, new Vector2(0.5f, 1));
        var text = Widgets.Label(dialog.Body, "Text", "Complete patterns and come back for the daily reward to earn more coins.", TypeSize.Body, ColorRole.MutedText, TextAlignment.UpperCenter, wrap: true);
        text.Rect.Stretch(0, 0, 0, 160);
        // Destroying the root is all that closing takes: Shown then reads null.
        Dialog.AddButton(dialog, "Ok", "OK", ButtonKind.Primary, 0, () => root.Destroy());
        return root;
    }
}
