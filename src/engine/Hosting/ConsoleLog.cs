namespace Vostrel.Engine.Hosting;

/// <summary>
/// The one place that writes to the process's standard output and error: lines for whoever started
/// the program (a start-up error, a script reading "lobby drawn"). Everything else goes to the logs.
/// </summary>
public static class ConsoleLog
{
#pragma warning disable RS0030 // The console is banned everywhere else so that output goes through here.
    public static void Out(string line) => Console.Out.WriteLine(line);

    public static void Error(string line) => Console.Error.WriteLine(line);
#pragma warning restore RS0030
}
