namespace Vostrel.Stitch.Core.Tests.Content;

/// <summary>The committed content folder, found from the test binaries up to the repository root.</summary>
internal static class RepositoryContent
{
    public static string Root { get; } = FindRoot();

    public static string Folder => Path.Combine(Root, "content");

    /// <summary>The shared source of the catalogue, when this checkout has one beside it (or names one).</summary>
    public static string? Source
    {
        get
        {
            var named = Environment.GetEnvironmentVariable("VOSTREL_CONTENT_SOURCE");
            var candidate = string.IsNullOrEmpty(named) ? Path.Combine(Root, "..", "shared", "content") : named;
            return File.Exists(Path.Combine(candidate, "manifest.tsv")) ? Path.GetFullPath(candidate) : null;
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vostrel.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the repository root (Vostrel.slnx) is not above " + AppContext.BaseDirectory);
    }
}
