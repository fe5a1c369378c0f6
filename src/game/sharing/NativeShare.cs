/*
 * Gathers a share request through chained setters, then hands it to the share sheet in one call.
 * Setters return the same instance and must run before Share, which sends what has been gathered
 * so far. Instagram and Facebook pass through TargetedShare, which replaces the text and the
 * target before joining OrdinaryShare; other networks go there directly. Nothing is reset
 * afterwards, so a second Share on the same object starts from the files, text and target the
 * first one left.
 */
using Vostrel.Engine.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Sharing;

/// <summary>
/// One share request: texts, files with their MIME types, and the network it is aimed at. A request
/// aimed at a social program that is not there goes to the ordinary share with the hashtag as text.
/// </summary>
public sealed class NativeShare(IShareSheet sheet, IAppLog? log = null)
{
    public const string InstagramPackage = "com.instagram.android";
    public const string FacebookPackage = "com.facebook.katana";

    private readonly IAppLog _log = log ?? NullAppLog.Instance;
    /// <summary>
    /// Runs parallel to _mimes: AddFile appends to both, so the type at an index belongs to the
    /// file at that index.
    /// </summary>
    private readonly List<string> _files = [];
    private readonly List<string> _mimes = [];

    public string subject { get; private set; } = "";

    public string text { get; private set; } = "";

    public string title { get; private set; } = "";

    public string hashTag { get; private set; } = "";

    /// <summary>
    /// Holds the flag of the last file added, not of the whole list.
    /// </summary>
    public bool _video { get; private set; }

    public ShareNetworks _shareNetworks { get; private set; }

    public string targetPackage { get; private set; } = "";

    public string targetClass { get; private set; } = "";

    public IReadOnlyList<string> files => _files;

    public IReadOnlyList<string> mimes => _mimes;

    public NativeShare SetText(string? value)
    {
        text = Keep(value, text);
        return this;
    }

    public NativeShare SetSubject(string? value)
    {
        subject = Keep(value, subject);
        return this;
    }

    public NativeShare SetTitle(string? value)
    {
        title = Keep(value, title);
        return this;
    }

    public NativeShare SetHashTag(string? value)
    {
        hashTag = Keep(value, hashTag);
        return this;
    }

    /// <summary>Aims the request at one program; an empty package leaves the target as it was.</summary>
    public NativeShare SetTarget(string? package, string? className)
    {
        if (!string.IsNullOrEmpty(package))
        {
            targetPackage = package;
            targetClass = className ?? "";
        }

        return this;
    }

    /// <summary>Adds a file: "video/" or "image/" and its extension as the MIME type. A missing path is not added.</summary>
    public NativeShare AddFile(string? path, bool video)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            _log.Log("File does not exist at path or permission denied: " + path, LogType.Warning);
            return this;
        }

        _video = video;
        _files.Add(path);
        // The type comes from the flag and the lowercased extension, not from the content:
        // "clip.MP4" with video true gives "video/mp4".
        _mimes.Add((video ? "video/" : "image/") + Path.GetExtension(path).TrimStart('.').ToLowerInvariant());
        return this;
    }

    public void Share(ShareNetworks shareNetwork)
    {
        _shareNetworks = shareNetwork;
        // These three kinds of failure end in the log, so the caller gets no sign of them; other
        // exceptions pass through.
        try
        {
            switch (shareNetwork)
            {
                case ShareNetworks.Instagram:
                    TargetedShare(InstagramPackage);
                    break;
                case ShareNetworks.Facebook:
                    TargetedShare(FacebookPackage);
                    break;
                default:
                    OrdinaryShare();
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.Log(string.Format(CultureInfo.InvariantCulture, "Fail to share on{0}", RuntimeInformation.OSDescription) + ": " + e.Message, LogType.Error);
        }
    }

    private void TargetedShare(string package)
    {
        // Replaces the text before the target check, so the hashtag is sent whether or not the
        // program is there.
        text = hashTag;
        targetPackage = package;
        if (!sheet.TargetExists(package))
        {
            _log.Log($"{package} is not installed; sharing through the system instead", LogType.Log);
            // An empty package and class leave the sheet without a particular program to aim at.
            targetPackage = "";
            targetClass = "";
        }

        OrdinaryShare();
    }

    private void OrdinaryShare()
    {
        // Title and hashtag don't count here: a request holding only those is logged and dropped.
        if (_files.Count == 0 && subject.Length == 0 && text.Length == 0)
        {
            _log.Log("Share Error: attempting to share nothing!", LogType.Warning);
            return;
        }

        sheet.Share(targetPackage, targetClass, _files, _mimes, subject, text, title);
    }

    /// <summary>
    /// Null or empty keeps the earlier value, so a setter can replace a text but can't clear it.
    /// </summary>
    private static string Keep(string? value, string previous) => string.IsNullOrEmpty(value) ? previous : value;
}
