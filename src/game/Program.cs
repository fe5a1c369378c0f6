namespace Vostrel.Stitch;

public static class Program
{
    public static Task<int> Main(string[] args) => Shell.GameStart.RunAsync(args);
}
