using System.Text;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Serialization;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// A promotion window described by a downloaded content package: the template is a JSON document
/// (<c>{"title":"...","text":"...","button":"...","cancel":"..."}</c>) turned into the game's message
/// window, whose confirm button takes the offer and whose decline button dismisses it. A package
/// only ever supplies words: it never names code, files or addresses to open.
/// </summary>
public sealed class PackageWindow
{
    public const int MaxTitleLength = 60;
    public const int MaxTextLength = 400;
    public const int MaxButtonLength = 24;

    public string title = "";
    public string text = "";
    public string button = "OK";
    public string cancel = "Cancel";

    /// <summary>The window of <paramref name="template"/>, or null (logged) when its document is unreadable or has no title.</summary>
    public static SceneObject? Build(PackageTemplate template, IAppLog? log)
    {
        ArgumentNullException.ThrowIfNull(template);
        string json;
        try
        {
            json = new UTF8Encoding(false, true).GetString(template.Data);
        }
        catch (DecoderFallbackException)
        {
            log?.Log($"package window {template.Name}: not UTF-8 text", LogType.Warning);
            return null;
        }
        if (!JsonRecords.TryFromJson<PackageWindow>(json, out var window, out var error) || string.IsNullOrWhiteSpace(window.title))
        {
            log?.Log($"package window {template.Name}: {error ?? "no title"}", LogType.Warning);
            return null;
        }
        var root = PopUpTemplates.BuildMessageWindow(template.Name, Clip(window.title, MaxTitleLength), Clip(window.text, MaxTextLength));
        var view = root.GetComponent<WindowView>();
        SetLabel(view?.confirmBTN, Clip(window.button, MaxButtonLength, "OK"));
        SetLabel(view?.declineBTN, Clip(window.cancel, MaxButtonLength, "Cancel"));
        return root;
    }

    private static void SetLabel(Button? button, string label)
    {
        if (button?.SceneObject.GetComponentInChildren<Text>() is { } text)
        {
            text.Content = label;
        }
    }

    private static string Clip(string? value, int max, string fallback = "")
    {
        var trimmed = (value ?? "").Trim();
        if (trimmed.Length == 0)
        {
            return fallback;
        }
        return trimmed.Length <= max ? trimmed : trimmed[..max];
    }
}
