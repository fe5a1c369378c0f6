namespace Vostrel.Stitch.Server.Content;

/// <summary>The configuration documents in force; replaced as a whole when content is seeded again.</summary>
public sealed class ContentState(ContentSnapshot initial)
{
    private volatile ContentSnapshot _current = initial;

    public ContentSnapshot Current
    {
        get => _current;
        set => _current = value;
    }
}
