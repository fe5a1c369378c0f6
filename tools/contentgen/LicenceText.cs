namespace Vostrel.ContentGen;

/// <summary>A licence whose full text NOTICE carries; the text is a resource of this tool.</summary>
public sealed record LicenceText(string Key, string Title, string Resource)
{
    public string Read()
    {
        using var stream = typeof(LicenceText).Assembly.GetManifestResourceStream("licenses/" + Resource)
            ?? throw new InvalidOperationException("licence text missing from the tool: " + Resource);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n');
    }
}
