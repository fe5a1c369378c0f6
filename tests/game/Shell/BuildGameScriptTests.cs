using System.Diagnostics;

namespace Vostrel.Stitch.Tests.Shell;

/// <summary>The script ./play and ./bench build the game with, run against a stand-in for the SDK in a folder of the test's own.</summary>
public sealed class BuildGameScriptTests : IDisposable
{
    private readonly TempFolder _repo = new("build-game-");

    public void Dispose() => _repo.Dispose();

    [Theory]
    // Compiled ahead of time: the published game.
    [InlineData(0, 0, 0, "src/game/bin/Release/published/Vostrel.Stitch.dll", false)]
    // The ahead-of-time compiler could not be fetched: the plain build, with a warning.
    [InlineData(1, 0, 0, "src/game/bin/Release/net10.0/Vostrel.Stitch.dll", true)]
    // The code does not build: the script fails, and names no game to start.
    [InlineData(1, 1, 1, "", false)]
    public async Task The_game_is_compiled_ahead_of_time_when_it_can_be_and_built_plainly_when_only_that_fails(int publishCode, int buildCode, int expectedCode, string expectedGame, bool warned)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var scripts = Directory.CreateDirectory(Path.Combine(_repo.Path, "scripts")).FullName;
        File.Copy(Path.Combine(RepositoryRoot(), "scripts", "build-game.sh"), Path.Combine(scripts, "build-game.sh"));
        var tools = Directory.CreateDirectory(Path.Combine(_repo.Path, "tools")).FullName;
        var dotnet = Path.Combine(tools, "dotnet");
        File.WriteAllText(dotnet, $"#!/bin/sh\nif [ \"$1\" = publish ]; then echo 'error NU1101: Unable to find package Microsoft.NETCore.App.Crossgen2'; exit {publishCode}; fi\nexit {buildCode}\n");
        File.SetUnixFileMode(dotnet, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var start = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(scripts, "build-game.sh"));
        start.Environment["PATH"] = tools + ":/usr/bin:/bin";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await process.WaitForExitAsync(limit.Token);

        Assert.Equal(expectedCode, process.ExitCode);
        var game = expectedGame.Length == 0 ? "" : Path.Combine(_repo.Path, expectedGame) + "\n";
        Assert.Equal(game, await output);
        var told = await errors;
        Assert.Equal(warned, told.Contains("could not be compiled ahead of time", StringComparison.Ordinal));
        Assert.Equal(warned, told.Contains("NU1101", StringComparison.Ordinal));
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "scripts", "build-game.sh")))
        {
            folder = folder.Parent;
        }
        return folder?.FullName ?? throw new InvalidOperationException("no scripts folder above the test's output");
    }
}
