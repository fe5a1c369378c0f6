using System.Globalization;
using System.Text;

namespace Vostrel.Stitch.Shell;

/// <summary>
/// Links handed from a second start to the copy of the game that holds the data folder: one small
/// file per link in the folder's "Links" folder, written under a temporary name and renamed, so the
/// running copy never reads half a link. The running copy takes them once a second.
/// </summary>
public static class LinkInbox
{
    public const string FolderName = "Links";
    public const string Extension = ".link";

    /// <summary>The most links kept waiting; more are not written.</summary>
    public const int MaxWaiting = 32;

    /// <summary>Leaves <paramref name="link"/> for the running copy; false when the inbox is full or not writable.</summary>
    public static bool Deliver(string dataFolder, string link, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(link);
        var folder = Path.Combine(dataFolder, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
            if (Directory.EnumerateFiles(folder, "*" + Extension).Count() >= MaxWaiting)
            {
                return false;
            }
            var name = (time ?? TimeProvider.System).GetUtcNow().UtcTicks.ToString("D19", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
            var temporary = Path.Combine(folder, name + ".tmp");
            File.WriteAllText(temporary, link, new UTF8Encoding(false));
            File.Move(temporary, Path.Combine(folder, name + Extension));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The links waiting, oldest first, each taken out of the inbox; a file too large to be a link is dropped unread.</summary>
    public static List<string> Take(string dataFolder)
    {
        var links = new List<string>();
        var folder = Path.Combine(dataFolder, FolderName);
        if (!Directory.Exists(folder))
        {
            return links;
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*" + Extension).Order(StringComparer.Ordinal).ToList())
        {
            try
            {
                if (new FileInfo(file).Length <= Core.Protocol.GameLink.MaxLength * 4)
                {
                    links.Add(File.ReadAllText(file).Trim());
                }
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Taken on the next round.
            }
        }
        return links;
    }
}
