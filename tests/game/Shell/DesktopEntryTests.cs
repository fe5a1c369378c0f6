/*
 * Runs scripts/desktop-entry.sh with bash in a temporary home and checks its exit code and the
 * desktop entry it writes. Each test first writes shell stubs for the desktop tools into a folder,
 * then calls Run, which puts that folder first on the path so the stubs are found before the
 * system's own tools.
 */
using System.Diagnostics;

namespace Vostrel.Stitch.Tests.Shell;

/// <summary>The script ./play runs to register the game as the opener of its links, in a home of the test's own.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly TempFolder _home = new("desktop-entry-");

    public void Dispose() => _home.Dispose();

    private static string Script()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output to the nearest folder that holds the script. Above the file
        // system's root Parent is null, which ends the loop and leads to the exception.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "scripts", "desktop-entry.sh")))
        {
            folder = folder.Parent;
        }
        return Path.Combine(folder?.FullName ?? throw new InvalidOperationException("no scripts folder above the test's output"), "scripts", "desktop-entry.sh");
    }

    // Runs the script with only the test's tools on the path (and the basic ones it needs).
    private int Run(string play, string tools)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Script());
        start.ArgumentList.Add(play);
        start.Environment["HOME"] = _home.Path;
        // Values inherited from the machine running the tests could change the result; Entry
        // counts on the data folder being .local/share under HOME.
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("VOSTREL_NO_DESKTOP_ENTRY");
        start.Environment["PATH"] = tools + ":/usr/bin:/bin";
        using var process = Process.Start(start)!;
        process.WaitForExit(10_000);
        // ExitCode throws while the process is still running, so a script that hangs beyond ten
        // seconds fails the test.
        return process.ExitCode;
    }

    private string Entry => Path.Combine(_home.Path, ".local", "share", "applications", "vostrel-stitch.desktop");

    [Fact]
    public void The_entry_registers_the_scheme_once_and_asks_xdg_mime_to_make_it_the_handler()
    {
        var tools = Directory.CreateDirectory(Path.Combine(_home.Path, "tools")).FullName;
        var calls = Path.Combine(_home.Path, "xdg-mime-calls");
        // Appends the arguments of each call to a file, which the test reads at the end.
        File.WriteAllText(Path.Combine(tools, "xdg-mime"), $"#!/bin/sh\necho \"$@\" >> '{calls}'\n");
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        File.SetUnixFileMode(Path.Combine(tools, "xdg-mime"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var play = "/opt/my games/vostrel \"stitch\"/play";

        Assert.Equal(0, Run(play, tools));
        // Taken between the two runs: an unchanged time afterwards shows that the second run did
        // not rewrite the entry.
        var written = File.GetLastWriteTimeUtc(Entry);
        var text = File.ReadAllText(Entry);
        Assert.Equal(0, Run(play, tools));

        // The path is quoted because of its space, and its own quotes gain a backslash: "stitch"
        // becomes \"stitch\".
        Assert.Contains("Exec=\"/opt/my games/vostrel \\\"stitch\\\"/play\" --link %u\n", text, StringComparison.Ordinal);
        Assert.Contains("MimeType=x-scheme-handler/vostrel-stitch;\n", text, StringComparison.Ordinal);
        Assert.Equal(written, File.GetLastWriteTimeUtc(Entry));
        Assert.Contains("default vostrel-stitch.desktop x-scheme-handler/vostrel-stitch", File.ReadAllText(calls), StringComparison.Ordinal);
    }

    [Fact]
    public void Desktop_tools_that_fail_leave_the_entry_written_and_the_script_succeeding()
    {
        var tools = Directory.CreateDirectory(Path.Combine(_home.Path, "broken")).FullName;
        foreach (var tool in new[] { "xdg-mime", "update-desktop-database" })
        {
            // These tools exist but exit with 1, and the script must still exit with 0.
            File.WriteAllText(Path.Combine(tools, tool), "#!/bin/sh\necho broken >&2\nexit 1\n");
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(Path.Combine(tools, tool), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        Assert.Equal(0, Run("/opt/vostrel/play", tools));

        Assert.Contains("Exec=\"/opt/vostrel/play\" --link %u", File.ReadAllText(Entry), StringComparison.Ordinal);
    }
}
