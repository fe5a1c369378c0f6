/*
 * Holds at most one session, as JSON on disk and not in memory: Save replaces it, Load returns it
 * only for the service address it was saved with, and Clear deletes it.
 */
using System.Text.Json;
using Vostrel.Engine.Files;
using Vostrel.Engine.Serialization;

namespace Vostrel.Stitch.Backend;

/// <summary>
/// Keeps the session token between runs in the data folder, readable by the player's account only.
/// </summary>
public sealed class SessionStore(string dataFolder)
{
    public const string FileName = "session.json";

    public string FilePath { get; } = Path.Combine(dataFolder, "Backend", FileName);

    /// <summary>The stored session for this service address, or null.</summary>
    public Session? Load(Uri service)
    {
        try
        {
            if (!File.Exists(FilePath))
            {
                return null;
            }
            var session = JsonSerializer.Deserialize<Session>(File.ReadAllBytes(FilePath), JsonRecords.Options);
            // The match is exact text, so Session.service must be saved as Uri.ToString() writes
            // it, where a bare host gains a trailing slash.
            return session is not null && session.service == service.ToString() && session.sessionToken.Length > 0 ? session : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A damaged or unreadable file counts as no session and stays on disk.
            return null;
        }
    }

    public void Save(Session session)
    {
        AtomicFile.WritePrivate(FilePath, JsonRecords.ToUtf8(session));
    }

    public void Clear()
    {
        // File.Delete ignores a missing file but throws when the folder is missing.
        if (File.Exists(FilePath))
        {
            File.Delete(FilePath);
        }
    }

    public sealed class Session
    {
        public string service = "";
        public string playerId = "";
        public string sessionToken = "";
    }
}
