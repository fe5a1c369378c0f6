using System.Text.Json;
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
            return session is not null && session.service == service.ToString() && session.sessionToken.Length > 0 ? session : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Save(Session session)
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        var temp = FilePath + ".tmp";
        using (var stream = OpenPrivate(temp))
        {
            stream.Write(JsonRecords.ToUtf8(session));
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    public void Clear()
    {
        if (File.Exists(FilePath))
        {
            File.Delete(FilePath);
        }
    }

    private static FileStream OpenPrivate(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        return new FileStream(path, options);
    }

    public sealed class Session
    {
        public string service = "";
        public string playerId = "";
        public string sessionToken = "";
    }
}
