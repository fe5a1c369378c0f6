/*
 * Maps a benchmark name to its Run method and passes on the remaining arguments. The benchmark's
 * result becomes the exit code; a missing or unknown name prints the sorted names and gives 2.
 */
namespace Vostrel.Bench;

public static class Program
{
    /// <summary>
    /// Names match case-sensitively. LobbyBench.UnderXvfb passes "import" or "lobby" back as the
    /// first argument, so renaming either key breaks that rerun.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.Ordinal)
    {
        ["analysis"] = AnalysisBench.Run,
        ["backend"] = BackendBench.Run,
        ["board"] = BoardBench.Run,
        ["import"] = ImportBench.Run,
        ["lobby"] = LobbyBench.Run,
        ["share"] = ShareBench.Run,
        ["start"] = StartBench.Run,
        ["stitch"] = StitchBench.Run,
        // more benchmarks register here, one line each, in alphabetical order
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: ./bench NAME   where NAME is one of: " + string.Join(", ", Benchmarks.Keys.Order()));
            return 2;
        }
        return run(args[1..]);
    }
}
