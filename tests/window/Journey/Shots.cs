using Vostrel.Engine.Raylib;

namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>Numbered screenshots of a journey, in VOSTREL_JOURNEY_SHOTS or a temporary folder.</summary>
internal sealed class Shots
{
    public const string FolderVariable = "VOSTREL_JOURNEY_SHOTS";

    private int _next = 1;

    /// <param name="folder">Where the shots go instead of the journey's folder (a test of its own that keeps the journey's shots).</param>
    public Shots(string? folder = null)
    {
        Folder = folder ?? (Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } shared
            ? shared
            : Path.Combine(Path.GetTempPath(), "vostrel-journey"));
        Directory.CreateDirectory(Folder);
        foreach (var old in Directory.GetFiles(Folder, "*.png"))
        {
            File.Delete(old);
        }
    }

    public string Folder { get; }

    public string Save(RaylibHost host, string name)
    {
        var path = Path.Combine(Folder, $"{_next++:D2}-{name}.png");
        host.Screenshot(path);
        return path;
    }
}
