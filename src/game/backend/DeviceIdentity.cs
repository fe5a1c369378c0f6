using Vostrel.Engine.Files;

namespace Vostrel.Stitch.Backend;

/// <summary>The device's unique identifier: made once, kept in the data folder.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "Backend", FileName);
        try
        {
            if (File.Exists(path))
            {
                var id = File.ReadAllText(path).Trim();
                if (id.Length is >= 8 and <= 128 && id.All(c => c is > ' ' and < (char)127))
                {
                    return id;
                }
            }
        }
        catch (IOException)
        {
            // An unreadable id is replaced; the player gets a new account rather than no game.
        }
        var fresh = "desktop-" + Guid.NewGuid().ToString("N");
        AtomicFile.WriteAllText(path, fresh);
        return fresh;
    }
}
