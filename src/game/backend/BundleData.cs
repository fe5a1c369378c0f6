namespace Vostrel.Stitch.Backend;

/// <summary>One content package as the client holds it for the run.</summary>
public sealed class BundleData
{
    public ContentPackage? bundle;

    public bool isLoading;

    public Dictionary<string, PackageTemplate> templates { get; } = new(StringComparer.Ordinal);
}
