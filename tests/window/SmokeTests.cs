using Vostrel.Stitch.Shell;
using Vostrel.Stitch.Window.Tests.Support;

namespace Vostrel.Stitch.Window.Tests;

/// <summary>
/// The game as a program, in real windows on this display. In the window collection, since the
/// mouse-driven tests must not have these windows appear over theirs.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SmokeTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task The_program_on_a_fresh_data_folder_draws_its_first_lobby_frame_in_its_window()
    {
        using var data = new TempFolder("vostrel-smoke-");
        using var game = GameProcess.Start(data.Path, quitAfterLobby: true);

        Assert.True(await game.LobbyDrawnAsync(Limit), game.Describe());
        Assert.Equal(0, await game.ExitCodeAsync(Limit));
    }

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_says_so_and_ends_hands_over_its_link_and_a_crashed_copys_folder_is_taken_over()
    {
        using var data = new TempFolder("vostrel-twice-");
        using (var first = GameProcess.Start(data.Path, quitAfterLobby: false))
        {
            Assert.True(await first.LobbyDrawnAsync(Limit), first.Describe());

            using var second = GameProcess.Start(data.Path, quitAfterLobby: true);
            Assert.Equal(GameStart.AlreadyRunningExitCode, await second.ExitCodeAsync(Limit));
            Assert.Contains(GameStart.AlreadyRunningText(data.Path), second.Errors, StringComparison.Ordinal);
            Assert.False(await second.LobbyDrawnAsync(TimeSpan.Zero));

            // A start with a link hands it to the running copy, which takes it from the folder.
            using var linked = GameProcess.Start(data.Path, quitAfterLobby: true, "--link", "vostrel-stitch://invite?type=invite&id=someone");
            Assert.Equal(0, await linked.ExitCodeAsync(Limit));
            var inbox = Path.Combine(data.Path, LinkInbox.FolderName);
            var taken = DateTime.UtcNow.AddSeconds(10);
            while (Directory.Exists(inbox) && Directory.EnumerateFiles(inbox).Any() && DateTime.UtcNow < taken)
            {
                await Task.Delay(100);
            }
            Assert.Empty(Directory.EnumerateFiles(inbox));

            first.Kill();
        }

        using var afterCrash = GameProcess.Start(data.Path, quitAfterLobby: true);
        Assert.True(await afterCrash.LobbyDrawnAsync(Limit), afterCrash.Describe());
        Assert.Equal(0, await afterCrash.ExitCodeAsync(Limit));
    }

    // A logout, a shutdown or Ctrl+C in the terminal of ./play ends the run as the window's close
    // does: the frame loop ends and everything is saved (the window's place is kept only then).
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_stop_signal_ends_the_game_as_closing_its_window_does_and_saves(string signal)
    {
        using var data = new TempFolder("vostrel-signal-");
        using var game = GameProcess.Start(data.Path, quitAfterLobby: false);
        Assert.True(await game.LobbyDrawnAsync(Limit), game.Describe());

        game.Signal(signal);
        if (IgnoredSinceStart(signal))
        {
            // Run without job control in the background (or under nohup), the shell made this signal
            // ignored for every program it starts, the game as well, as a background job should: the
            // stop then comes from a signal the game does get.
            game.Signal("TERM");
        }

        Assert.Equal(0, await game.ExitCodeAsync(Limit));
        var settings = File.ReadAllText(Path.Combine(data.Path, "settings.json"));
        Assert.Contains("\"" + WindowPlacementSetting.KeyWidth + "\"", settings, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data.Path, "Data", "logs.json")), game.Describe());
    }

    // Whether this process (and so every program it starts) ignores the signal: its bit in SigIgn.
    private static bool IgnoredSinceStart(string signal)
    {
        var number = signal switch { "HUP" => 1, "INT" => 2, "TERM" => 15, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        var mask = ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return (mask & (1UL << (number - 1))) != 0;
    }
}
