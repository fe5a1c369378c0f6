/*
 * Checks that only one holder at a time can have a data folder. The lock belongs to an open handle
 * on a file in that folder, not to the file's existence, so it ends when the holder disposes it or
 * its process dies. The tests compete for it within one process, against a stale file and against
 * another process.
 */
using System.Diagnostics;
using Vostrel.Engine.Files;

namespace Vostrel.Engine.Tests.Files;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vostrel-lock-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_held_folder_is_refused_to_a_second_holder_until_the_first_lets_go()
    {
        var first = DataFolderLock.TryAcquire(_folder.FullName);
        Assert.NotNull(first);

        // A refusal is a null result, not an exception. The next line spells the same folder
        // differently and must be refused too.
        Assert.Null(DataFolderLock.TryAcquire(_folder.FullName));
        Assert.Null(DataFolderLock.TryAcquire(Path.Combine(_folder.FullName, ".")));

        first.Dispose();
        using var second = DataFolderLock.TryAcquire(_folder.FullName);
        Assert.NotNull(second);
        Assert.Equal(_folder.FullName, second.Folder);
    }

    [Fact]
    public void The_lock_file_a_crashed_run_left_behind_is_taken_over()
    {
        File.WriteAllText(Path.Combine(_folder.FullName, DataFolderLock.FileName), "left by a run that crashed");

        using var held = DataFolderLock.TryAcquire(_folder.FullName);

        Assert.NotNull(held);
    }

    [Fact]
    public void A_folder_held_by_another_process_is_free_once_that_process_is_killed()
    {
        // flock(1) takes the same advisory lock as the game and holds it, itself alone (--close), while its command runs.
        var start = new ProcessStartInfo("flock") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "--exclusive", "--close", Path.Combine(_folder.FullName, DataFolderLock.FileName), "sh", "-c", "echo held; exec sleep 60" })
        {
            start.ArgumentList.Add(arg);
        }
        using var other = Process.Start(start)!;
        try
        {
            // The line is printed only once the lock is held; without waiting for it, the attempt
            // below could come first and succeed.
            Assert.Equal("held", other.StandardOutput.ReadLine());
            Assert.Null(DataFolderLock.TryAcquire(_folder.FullName));
        }
        finally
        {
            other.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end, and the lock is free only after it has.
            other.WaitForExit();
        }

        using var after = DataFolderLock.TryAcquire(_folder.FullName);
        Assert.NotNull(after);
    }
}
