using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Tests.Shell;

/// <summary>What the desktop's opener is given. The recorder is the opener's one static seam, so these share the root's collection.</summary>
[Collection(RootCollection.Name)]
public sealed class SystemOpenerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("opener-").FullName;
    private readonly List<Uri> _opened = [];

    public SystemOpenerTests() => SystemOpener.Override = _opened.Add;

    public void Dispose()
    {
        SystemOpener.Override = null;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Local_folders_and_files_that_exist_are_opened_by_path_or_file_address_and_others_refused()
    {
        var file = Path.Combine(_folder, "a picture.png");
        File.WriteAllBytes(file, [1]);

        Assert.True(SystemOpener.OpenPath(_folder));
        Assert.True(SystemOpener.Open(new Uri(file)));
        Assert.True(SystemOpener.Open(new Uri("https://example.org/help")));
        Assert.False(SystemOpener.OpenPath(Path.Combine(_folder, "missing")));
        Assert.False(SystemOpener.Open(new Uri(Path.Combine(_folder, "missing.png"))));
        Assert.False(SystemOpener.Open(new Uri("ftp://example.org/file")));
        Assert.False(SystemOpener.Open(new Uri("javascript:alert(1)")));

        Assert.Equal([new Uri(_folder), new Uri(file), new Uri("https://example.org/help")], _opened);
    }
}
