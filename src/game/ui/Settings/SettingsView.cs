using System.Globalization;
using Vostrel.Engine.Diagnostics;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Logging;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.UI;

/// <summary>What a support mail needs: the backend for the log upload, the log and the system's opener.</summary>
public sealed record SupportMail(BackendServer? Backend, AppLog? Log, SystemOpener Opener);

/// <summary>
/// The settings window: sound and music, the player's options, help, the fan page, support and
/// the invite. Support uploads the application log first, so the operator can read what happened.
/// </summary>
public sealed class SettingsView : WindowView
{
    public const string SupportSubject = "Support ";
    public const string SupportBody = "\n \n \n{0} \n  device model:{1} \n os:{2} \n{3} \n{4}";
    public const string PayerSegmentKey = "payerSegment";
    public const string DevelopmentLine = "\n Development";
    public const string ProductName = GameStart.Title;

    /// <summary>The general configuration (help and fan page addresses, support address).</summary>
    public Func<GeneralConfig?>? generalGameConfig;

    /// <summary>The remote values (the payer segment sent with support messages).</summary>
    public Func<IRemoteConfigSource?>? RemoteConfig;

    /// <summary>The log upload and the opener of support mails and links.</summary>
    public SupportMail Mail = new(null, null, new SystemOpener());

    /// <summary>The player's id at the backend, for support mails.</summary>
    public Func<string> PlayerId = static () => "";

    /// <summary>Opens the support window in place of a mail; when unset, support goes by mail.</summary>
    public Action? OpenSupport;

    /// <summary>Obtains an invite link and hands it on; none when unset.</summary>
    public Action<Action<string>>? CreateInviteLink;

    /// <summary>Shares a ready invite link (title, subject, text).</summary>
    public Action<string, string, string>? Share;

    /// <summary>Whether the backend runs as a preview (development) deployment; support mails then say so.</summary>
    public static Func<bool> PreviewBuild { get; set; } = static () => false;

    /// <summary>The invite link being shared.</summary>
    public string? link;

    public void Help() => OpenAddress(Mail.Opener, generalGameConfig?.Invoke()?.FaqUrl);

    public void OpenFanPage() => OpenAddress(Mail.Opener, generalGameConfig?.Invoke()?.FanUrl);

    public void SendToSupport()
    {
        if (OpenSupport is { } open)
        {
            open();
            return;
        }
        SendEmail(Mail, generalGameConfig?.Invoke()?.SupportEmail ?? "", SupportSubject, SupportText(RemoteConfig?.Invoke(), PlayerId()));
    }

    public void Invite()
    {
        if (CreateInviteLink is not { } create)
        {
            return;
        }
        create(found =>
        {
            link = found;
            // A moment for the window's own click to settle before the share sheet opens.
            Stage.Tasks.Invoke(() => Share?.Invoke("Zaridedi rev", "sharing", found), 0.3, this);
        });
    }

    /// <summary>The body of a support mail: product, device, system, player and payer segment.</summary>
    public static string SupportText(IRemoteConfigSource? remote, string playerId) => string.Format(
        CultureInfo.InvariantCulture,
        SupportBody,
        ProductName,
        DeviceInfo.Model(),
        DeviceInfo.OperatingSystem(),
        playerId,
        remote?.GetString(PayerSegmentKey) ?? "");

    /// <summary>Uploads the application log, then opens a mail to <paramref name="email"/> with the system.</summary>
    public static void SendEmail(SupportMail mail, string email, string subject, string body)
    {
        ArgumentNullException.ThrowIfNull(mail);
        if (mail.Log is { } log)
        {
            mail.Backend?.SendLog(log.GetUploadText);
        }
        if (PreviewBuild())
        {
            body += DevelopmentLine;
        }
        if (string.IsNullOrWhiteSpace(email))
        {
            mail.Log?.Log("no support address configured", LogType.Warning);
            return;
        }
        if (Uri.TryCreate(MailLink(email, subject, body), UriKind.Absolute, out var uri))
        {
            mail.Opener.Open(uri);
        }
    }

    /// <summary>A mailto address with subject and body escaped for a URL (a space is "%20", never "+").</summary>
    public static string MailLink(string email, string subject, string body) =>
        "mailto:" + Uri.EscapeDataString(email.Trim()).Replace("%40", "@", StringComparison.Ordinal)
        + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    private static void OpenAddress(SystemOpener opener, string? address)
    {
        if (!string.IsNullOrWhiteSpace(address) && Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            opener.Open(uri);
        }
    }
}
