namespace Vostrel.Engine.Files;

/// <summary>
/// Holds a data folder for one run, so a second copy of the application never works on the same
/// files. The hold is an advisory lock on a file in the folder, which the operating system drops
/// with the process: the lock of a run that crashed is free for the next one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The file in the data folder that the running copy holds.</summary>
    public const string FileName = "running.lock";

    private const int SharingViolation = 32;
    private const int LockViolation = 33;

    private readonly FileStream _held;

    private DataFolderLock(string folder, FileStream held)
    {
        Folder = folder;
        _held = held;
    }

    /// <summary>The folder held, as an absolute path.</summary>
    public string Folder { get; }

    /// <summary>Holds <paramref name="folder"/> (created if missing), or null while another run holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made for another reason than a holder.</exception>
    public static DataFolderLock? TryAcquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Directory.CreateDirectory(full);
        var path = Path.Combine(full, FileName);
        try
        {
            // FileShare.None is an exclusive flock(2) on Unix and a share lock on Windows; both end with the process.
            var held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            return new DataFolderLock(full, held);
        }
        catch (IOException e) when (IsHeld(e, path))
        {
            return null;
        }
    }

    private static bool IsHeld(IOException refused, string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return (refused.HResult & 0xFFFF) is SharingViolation or LockViolation;
        }

        // On Unix the refusal carries flock(2)'s errno: EWOULDBLOCK, 11 on Linux, 35 on the BSDs and macOS.
        var wouldBlock = OperatingSystem.IsLinux() ? 11 : 35;
        return refused.HResult == wouldBlock && File.Exists(path);
    }

    public void Dispose() => _held.Dispose();
}
