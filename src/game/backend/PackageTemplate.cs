namespace Vostrel.Stitch.Backend;

/// <summary>A template taken from a content package: its name and its stored document.</summary>
public sealed class PackageTemplate(string name, byte[] data)
{
    public string Name { get; } = name;

    /// <summary>The template's bytes as stored in the package (a JSON document of the screen's objects).</summary>
    public byte[] Data { get; } = data;
}
