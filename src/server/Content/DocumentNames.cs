namespace Vostrel.Stitch.Server.Content;

/// <summary>Names of the configuration documents in the store.</summary>
public static class DocumentNames
{
    public const string Structure = "catalogue:structure";
    public const string Patterns = "catalogue:patterns";
    public const string RemoteConfig = "remote-config";
    public const string Rules = "server:rules";

    /// <summary>The hash of the content folder as last seeded.</summary>
    public const string ContentStamp = "content:stamp";

    public const string PropertyPrefix = "property:";

    public static string Property(string name) => PropertyPrefix + name;
}
