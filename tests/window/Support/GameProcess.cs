using System.Diagnostics;
using System.Text;
using Vostrel.Stitch.Shell;

namespace Vostrel.Stitch.Window.Tests.Support;

/// <summary>The game started as its own program on a data folder, as a player starts it, on this display.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();
    private readonly TaskCompletionSource _lobbyDrawn = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GameProcess(Process process)
    {
        _process = process;
    }

    /// <summary>What the program wrote on its error output so far.</summary>
    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    public static GameProcess Start(string dataFolder, bool quitAfterLobby, params string[] more)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vostrel.Stitch.dll"));
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(dataFolder);
        if (quitAfterLobby)
        {
            start.ArgumentList.Add("--quit-after-lobby");
        }
        foreach (var argument in more)
        {
            start.ArgumentList.Add(argument);
        }

        var game = new GameProcess(new Process { StartInfo = start });
        game._process.OutputDataReceived += (_, e) => game.Received(e.Data, game._output);
        game._process.ErrorDataReceived += (_, e) => game.Received(e.Data, game._errors);
        game._process.Start();
        game._process.BeginOutputReadLine();
        game._process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Whether the program reported its first lobby frame before it ended or the limit passed.</summary>
    public async Task<bool> LobbyDrawnAsync(TimeSpan limit)
    {
        var ended = _process.WaitForExitAsync();
        await Task.WhenAny(_lobbyDrawn.Task, ended, Task.Delay(limit));
        return _lobbyDrawn.Task.IsCompleted;
    }

    /// <summary>The exit code once the program ends; fails the test if it still runs after the limit.</summary>
    public async Task<int> ExitCodeAsync(TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            await _process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"the game still runs after {limit.TotalSeconds} s\n{Describe()}");
        }
        return _process.ExitCode;
    }

    /// <summary>Sends the program a signal by name ("TERM", "INT", "HUP"), as a logout or a terminal's Ctrl+C does.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Ends the program the way a crash does: at once, with nothing saved or released by it.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// <summary>Both outputs, for failure messages.</summary>
    public string Describe()
    {
        lock (_output)
        {
            return $"output:\n{_output}\nerrors:\n{Errors}";
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }
        _process.Dispose();
    }

    private void Received(string? line, StringBuilder into)
    {
        if (line is null)
        {
            return;
        }
        lock (into)
        {
            into.AppendLine(line);
        }
        if (into == _output && line.Trim() == GameStart.LobbyDrawnLine)
        {
            _lobbyDrawn.TrySetResult();
        }
    }
}
