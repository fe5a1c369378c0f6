namespace Vostrel.Stitch.Core.WorkFiles;

// HACK: stands in for the engine's AtomicFile until it lands on this branch; delete then.

internal static class AtomicFile
{
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        using (var s = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            s.Write(bytes);
            s.Flush(true);
        }
        File.Move(temp, path, true);
    }
}
