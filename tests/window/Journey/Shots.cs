using Vostrel.Engine.Raylib;

namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>Numbered screenshots of a journey, in VOSTREL_JOURNEY_SHOTS or a temporary folder.</summary>
internal sealed class Shots
{
    public const string FolderVariable = "VOSTREL_JOURNEY_SHOTS";

    private int _next = 1;

    public Shots()
    {
        Folder = Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } folder
            ? folder
            : Path.Combine(Path.GetTempPath(), "vostrel-journey");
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
