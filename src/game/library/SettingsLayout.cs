using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>What the settings window works with.</summary>
public sealed class SettingsServices
{
    public required IBoardModes Modes { get; init; }

    /// <summary>Easy mode: read, and set (kept by its owner).</summary>
    public required Func<bool> EasyMode { get; init; }

    public required Action<bool> SetEasyMode { get; init; }

    public Func<GeneralConfig?>? Config { get; init; }

    public Func<IRemoteConfigSource?>? RemoteConfig { get; init; }

    /// <summary>The log upload and the opener of links and mails.</summary>
    public SupportMail? Mail { get; init; }

    public Func<string>? PlayerId { get; init; }

    /// <summary>Where short notices of the options go; none drops them.</summary>
    public Backend.IInfoField? InfoField { get; init; }

    /// <summary>Obtains the player's invite link and hands it on.</summary>
    public Action<Action<string>>? CreateInviteLink { get; init; }

    /// <summary>Hands a ready invite link on (title, subject, text).</summary>
    public Action<string, string, string>? Share { get; init; }
}

/// <summary>The settings window's template "Settings".</summary>
public static class SettingsLayout
{
    public const string WindowTemplate = nameof(PopUpType.Settings);
    public const string WindowKey = "Settings";

    public static void RegisterTemplate(SettingsServices services) =>
        Templates.Register(WindowTemplate, () => BuildWindow(services));

    /// <summary>Queues the settings window.</summary>
    public static void Open() => PopUpManager.ShowAlert(PopUpType.Settings, WindowKey, false, " ", 0);

    public static SceneObject BuildWindow(SettingsServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var root = new SceneObject(WindowTemplate);
        root.Rect.Stretch();
        root.AddComponent<Image>().Color = LobbyColors.Dim;
        var view = root.AddComponent<SettingsView>();
        view.generalGameConfig = services.Config;
        view.RemoteConfig = services.RemoteConfig;
        view.Mail = services.Mail ?? view.Mail;
        view.PlayerId = services.PlayerId ?? view.PlayerId;
        view.CreateInviteLink = services.CreateInviteLink;
        view.Share = services.Share;

        var panel = Ui.Panel(root, "Window", LobbyColors.Bar);
        Ui.Place(panel, new Vector2(0.5f, 0.5f), new Vector2(920, 1280), Vector2.Zero);
        var heading = Ui.Label(panel, "Heading", "Settings", 64, TextAlignment.MiddleCenter, true);
        Ui.TopStrip(heading.SceneObject, 30, 100, 40, 40);
        var close = Ui.Button(panel, "Close", "×", LobbyColors.AccentSoft, LobbyColors.Accent, 72);
        Ui.Place(close.SceneObject, new Vector2(1, 1), new Vector2(110, 110), new Vector2(-20, -20), new Vector2(1, 1));
        view.closeButtons.Add(close);

        var switches = panel.AddComponent<SoundMusicBtn>();
        switches.soundToggle = Switch(panel, "Sound", "Sound", new Vector2(-215, -210), out switches.soundBtn);
        switches.musicToggle = Switch(panel, "Music", "Music", new Vector2(215, -210), out switches.musicBtn);

        var options = Ui.Label(panel, "OptionsTitle", "Stitching", 46, TextAlignment.MiddleCenter, true, LobbyColors.Muted);
        Ui.TopStrip(options.SceneObject, 380, 70, 40, 40);
        var hold = Option(panel, "Hold", "Hold to draw", 470).AddComponent<HoldToDrawBTN>();
        hold.Modes = services.Modes;
        hold.Background = hold.SceneObject.GetComponent<Image>();
        hold.Animator = hold.SceneObject.AddComponent<Animator>();
        var restricted = Option(panel, "Restricted", "Restricted False", 590).AddComponent<RestrictedModeBTN>();
        restricted.Modes = services.Modes;
        restricted.Label = restricted.SceneObject.GetComponentInChildren<Text>();
        restricted.Background = restricted.SceneObject.GetComponent<Image>();
        restricted.InfoField = services.InfoField ?? Backend.NullInfoField.Instance;
        var easy = Option(panel, "Easy", "Easy mode", 710).AddComponent<EasyModeBtn>();
        easy.IsOn = services.EasyMode;
        easy.Set = services.SetEasyMode;
        easy.Background = easy.SceneObject.GetComponent<Image>();
        easy.Animator = easy.SceneObject.AddComponent<Animator>();

        (string Name, string Label, Action Click)[] links =
        [
            ("Help", "Help", view.Help),
            ("FanPage", "Fan page", view.OpenFanPage),
            ("Support", "Support", view.SendToSupport),
            ("Invite", "Invite", view.Invite),
        ];
        for (var i = 0; i < links.Length; i++)
        {
            var (name, label, click) = links[i];
            var button = Ui.Button(panel, name, label, LobbyColors.CardBackdrop, LobbyColors.Ink, 46, click);
            var column = i % 2 == 0 ? -215f : 215f;
            var row = i / 2;
            Ui.Place(button.SceneObject, new Vector2(0.5f, 0), new Vector2(400, 120), new Vector2(column, 190 - (row * 140)), new Vector2(0.5f, 0));
            button.SceneObject.AddComponent<PlaySound>().clickSound = Core.Audio.SoundsTypes.Click_1;
        }
        return root;
    }

    private static ToggleButton Switch(SceneObject panel, string name, string label, Vector2 position, out Animator animator)
    {
        var button = Ui.Button(panel, name, "", LobbyColors.Accent, LobbyColors.Bar, 52);
        Ui.Place(button.SceneObject, new Vector2(0.5f, 1), new Vector2(400, 150), position, new Vector2(0.5f, 0.5f));
        var toggle = button.SceneObject.AddComponent<ToggleButton>();
        toggle.Back = button.GetComponent<Image>();
        toggle.BackOn = LobbyColors.Accent;
        toggle.BackOff = LobbyColors.Muted;
        var on = Ui.Label(button.SceneObject, "On", label + ": on", 50, TextAlignment.MiddleCenter, true, LobbyColors.Bar);
        var off = Ui.Label(button.SceneObject, "Off", label + ": off", 50, TextAlignment.MiddleCenter, true, LobbyColors.Bar);
        toggle.ImgOn = on.SceneObject;
        toggle.ImgOff = off.SceneObject;
        animator = button.SceneObject.AddComponent<Animator>();
        return toggle;
    }

    private static SceneObject Option(SceneObject panel, string name, string label, float top)
    {
        var button = Ui.Button(panel, name, label, LobbyColors.Muted, LobbyColors.Bar, 48);
        Ui.TopStrip(button.SceneObject, top, 100, 120, 120);
        return button.SceneObject;
    }
}
