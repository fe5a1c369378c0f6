/*
 * Records what SystemOpener hands on for folders, files and addresses, by putting the list's Add
 * in Override where the desktop would be called. The test feeds it accepted and refused targets
 * from a temporary folder, then compares the list.
 */
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Tests.Shell;

/// <summary>What the desktop's opener is given.</summary>
public sealed class SystemOpenerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("opener-").FullName;
    private readonly List<Uri> _opened = [];

    private readonly SystemOpener _opener;

    public SystemOpenerTests() => _opener = new SystemOpener { Override = _opened.Add };

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Local_folders_and_files_that_exist_are_opened_by_path_or_file_address_and_others_refused()
    {
        // The space is escaped inside a Uri, so the file is found only when the address is turned
        // back into a local path.
        var file = Path.Combine(_folder, "a picture.png");
        File.WriteAllBytes(file, [1]);

        Assert.True(_opener.OpenPath(_folder));
        Assert.True(_opener.Open(new Uri(file)));
        Assert.True(_opener.Open(new Uri("https://example.org/help")));
        Assert.False(_opener.OpenPath(Path.Combine(_folder, "missing")));
        Assert.False(_opener.Open(new Uri(Path.Combine(_folder, "missing.png"))));
        Assert.False(_opener.Open(new Uri("ftp://example.org/file")));
        Assert.False(_opener.Open(new Uri("javascript:alert(1)")));

        // Refused targets must also be missing here: returning false is not enough if Override was
        // still called.
        Assert.Equal([new Uri(_folder), new Uri(file), new Uri("https://example.org/help")], _opened);
    }
}
