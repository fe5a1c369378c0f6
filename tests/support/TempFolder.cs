namespace Vostrel.Testing;

/// <summary>A folder of its own for one test (a data folder, a service's store), removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "vostrel-test-")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a process that is ending; the system's temporary folder is cleaned anyway.
        }
        catch (UnauthorizedAccessException)
        {
            // As above.
        }
    }
}
