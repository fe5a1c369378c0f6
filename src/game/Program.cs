/*
 * Starts the program in the mode the command line picks and returns its exit code. Main sends a
 * leading "--sandbox lobby" to the lobby sandbox, another sandbox name to RunSandbox, and
 * everything else to the full game. Each route is handed OpenWindow, so none of them names the
 * window platform itself.
 */
using Vostrel.Engine.Files;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Raylib;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Sandbox;

namespace Vostrel.Stitch;

public static class Program
{
    /// <summary>The one place that chooses the window's platform; everything else gets windows from it.</summary>
    private static readonly Func<HostOptions, IWindowHost> OpenWindow = options => new RaylibHost(options);

    public static int Main(string[] args)
    {
        // Before any worker starts: decoded pictures must not be kept by one allocator arena per thread.
        Engine.Diagnostics.NativeHeap.LimitArenas();
        if (args.Length >= 2 && args[0] == "--sandbox" && args[1] == "lobby")
        {
            return Library.LobbySandbox.Run(args[2..], OpenWindow);
        }

        // Null also when "--sandbox" is the last argument, with no name after it; the full game
        // then starts.
        var sandbox = Option(args, "--sandbox");
        if (sandbox is not null)
        {
            return RunSandbox(sandbox, args);
        }

        // The window loop runs before the first await, so raylib stays on this thread.
        return Shell.GameStart.RunAsync(args, OpenWindow).GetAwaiter().GetResult();
    }

    private static int RunSandbox(string screen, string[] args)
    {
        if (screen == "replay")
        {
            return ReplaySandbox.Run(args, OpenWindow, ConsoleLog.Out, ConsoleLog.Error);
        }

        if (screen != "stitch")
        {
            ConsoleLog.Error($"unknown sandbox \"{screen}\"; the sandboxes are: lobby, stitch, replay");
            return 2;
        }

        var options = SandboxOptions.Parse(args, out var error);
        if (options is null)
        {
            ConsoleLog.Error(error ?? "the sandbox's options are not valid");
            return 2;
        }

        var folder = DataFolder.Initialize(args);
        // Declared before the host, so it is disposed after it: the data folder stays held until
        // the work is saved and the window is gone.
        using var held = Shell.GameStart.HoldDataFolder(folder);
        if (held is null)
        {
            return Shell.GameStart.AlreadyRunningExitCode;
        }
        var store = new WorkFileStore(folder);
        using var host = OpenWindow(new HostOptions { Title = "Vostrel Stitch", Width = 1100, Height = 900 });
        host.Open();
        var share = Sharing.ShareServices.ForDesktop(store.DataFolder, host.Stage.Clipboard);
        var game = StitchSandbox.Start(host.Stage, options, store, share: share);
        game.Finished += host.Stage.Quit;
        using (StopSignals.Register(host.Stage.Quit))
        {
            host.RunUntilClosed();
        }
        // Reached once the loop ends, whether by the game finishing, a stop signal or a closed
        // window. Save comes before Flush so that the store flushes the session's last state too.
        game.Session.Save();
        store.Flush();
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
