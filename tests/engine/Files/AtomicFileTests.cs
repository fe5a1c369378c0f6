/*
 * Checks that a file is replaced either completely or not at all, using real files in a temporary
 * folder. New content goes to a temporary file beside the target and is then renamed over it, so
 * each test looks at two things: what the target holds, and whether a temporary file is left.
 * Failures are produced by a throwing write callback, a planted leftover and a folder standing in
 * the target's place.
 */
using System.Text;
using Vostrel.Engine.Files;

namespace Vostrel.Engine.Tests.Files;

public sealed class AtomicFileTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vostrel-atomic-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Writes_replace_the_file_and_leave_no_temporary_behind()
    {
        var path = Path.Combine(_folder.FullName, "PatternsData", "12", "Meta.json");

        // Neither parent folder exists yet, so the first write has to create both.
        AtomicFile.WriteAllText(path, "{\"id\":1}");
        AtomicFile.WriteAllText(path, "{\"id\":2,\"name\":\"é\"}");

        var bytes = File.ReadAllBytes(path);
        // 0xEF would be the first byte of a UTF-8 byte order mark, which must not be written.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("{\"id\":2,\"name\":\"é\"}", Encoding.UTF8.GetString(bytes));
        Assert.Equal(["Meta.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public async Task Private_and_asynchronous_writes_commit_the_same_way()
    {
        var secret = Path.Combine(_folder.FullName, "Backend", "session.json");
        var download = Path.Combine(_folder.FullName, "files", "AbC123");

        AtomicFile.WritePrivate(secret, "{\"token\":\"t\"}"u8);
        await AtomicFile.WriteAllBytesAsync(download, "picture"u8.ToArray(), CancellationToken.None);

        Assert.Equal("{\"token\":\"t\"}", File.ReadAllText(secret));
        Assert.Equal("picture", File.ReadAllText(download));
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read or write the private file. Windows has no such mode bits,
            // hence the condition.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
        }

        // Two files in the whole tree are the two targets, so neither write left a temporary.
        Assert.Equal(2, _folder.GetFiles("*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void A_write_that_throws_midway_keeps_the_old_file_whole()
    {
        var path = Path.Combine(_folder.FullName, "Progress.json");
        AtomicFile.WriteAllText(path, "good old content");

        var ex = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            // Some bytes are already written when the failure comes, which a write straight into
            // the target would not survive.
            stream.Write("half of the new"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", ex.Message);
        Assert.Equal("good old content", File.ReadAllText(path));
        Assert.Single(_folder.GetFiles());
    }

    [Fact]
    public void A_leftover_from_a_crashed_write_never_replaces_the_file_and_can_be_cleared()
    {
        var path = Path.Combine(_folder.FullName, "History.json");
        AtomicFile.WriteAllText(path, "good");

        // What a crash between writing and renaming leaves behind.
        var leftover = Path.Combine(_folder.FullName, ".History.json.0123abcd" + AtomicFile.TemporarySuffix);
        File.WriteAllText(leftover, "trunc");
        Assert.Equal("good", File.ReadAllText(path));

        AtomicFile.WriteAllBytes(path, "newer"u8);
        Assert.Equal("newer", File.ReadAllText(path));

        // The count of 1 shows that the write above left the older leftover alone; only this call
        // removes it.
        Assert.Equal(1, AtomicFile.DeleteLeftovers(_folder.FullName));
        Assert.Equal(["History.json"], _folder.GetFiles().Select(f => f.Name));
    }

    [Fact]
    public void Writing_over_a_folder_fails_and_leaves_no_temporary()
    {
        var path = Path.Combine(_folder.FullName, "Data");
        Directory.CreateDirectory(path);

        // ThrowsAny also accepts types derived from IOException, which an exact match would
        // reject.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "x"));
        // GetFiles lists no folders, so the folder named Data does not count here.
        Assert.Empty(_folder.GetFiles());
    }
}
