/*
 * Checks that SystemFolderOpener passes an existing folder to its opener program and answers false
 * for a bad path or a missing opener. A small shell script plays the opener and writes down what
 * it was given, inside a temporary folder that Dispose deletes.
 */
using Vostrel.Stitch.Sharing;

namespace Vostrel.Stitch.Tests.Sharing;

public sealed class SystemFolderOpenerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vostrel-opener-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void A_folder_reaches_the_opener_as_one_argument_that_no_shell_reads()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var said = Path.Combine(_folder, "arguments.txt");
        var opener = Path.Combine(_folder, "opener");
        // Writes the argument count, then the first argument, so one intact path gives "1" and the
        // path.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{said}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var album = Directory.CreateDirectory(Path.Combine(_folder, "Vostrel Stitch; touch $(echo gotcha)")).FullName;

        Assert.True(new SystemFolderOpener(opener: opener).OpenFolder(album));

        // The script runs as its own process, so poll for up to about two seconds.
        for (var i = 0; i < 200 && !File.Exists(said); i++)
        {
            Thread.Sleep(10);
        }

        // The redirection creates the file before printf fills it.
        Thread.Sleep(50);
        Assert.Equal(["1", album], File.ReadAllLines(said));
        Assert.False(File.Exists(Path.Combine(_folder, "gotcha")));
    }

    [Theory]
    [InlineData("relative/folder")]
    [InlineData("/no/such/folder/anywhere")]
    [InlineData("")]
    public void Anything_but_an_existing_folder_is_refused(string folder) =>
        Assert.False(new SystemFolderOpener(opener: "/bin/false").OpenFolder(folder));

    [Fact]
    public void A_missing_opener_answers_false()
    {
        Assert.False(new SystemFolderOpener(opener: Path.Combine(_folder, "none")).OpenFolder(_folder));
    }
}
