namespace Vostrel.Stitch;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--sandbox" && args[1] == "lobby")
        {
            return Library.LobbySandbox.Run(args[2..]);
        }

        Console.WriteLine("Vostrel Stitch");
        return 0;
    }
}
