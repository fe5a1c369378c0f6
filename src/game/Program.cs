namespace Vostrel.Stitch;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vostrel Stitch");
        return 0;
    }
}
