using Vostrel.Engine.Files;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Content;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.ContentGen;

/// <summary>Builds the content folder from a source folder holding "manifest.tsv" and its pictures.</summary>
public static class ContentGenerator
{
    public const string ManifestFile = "manifest.tsv";

    /// <summary>What a run did: the problems found (nothing is written when there are any) and the files changed.</summary>
    public sealed record Result(List<string> Errors, List<string> Changed, GeneratedContent? Content);

    /// <summary>
    /// Reads and checks the whole manifest first, then writes only files whose bytes differ and
    /// removes pictures no longer in the catalogue, so a second run changes nothing. With
    /// <paramref name="checkOnly"/> nothing is written and <see cref="Result.Changed"/> lists
    /// what a run would change.
    /// </summary>
    public static Result Run(string sourceFolder, string contentFolder, bool checkOnly = false)
    {
        var errors = new List<string>();
        var changed = new List<string>();
        var manifestPath = Path.Combine(sourceFolder, ManifestFile);
        if (!File.Exists(manifestPath))
        {
            errors.Add($"{manifestPath}: not found");
            return new Result(errors, changed, null);
        }
        var rows = Manifest.Parse(File.ReadAllText(manifestPath), errors);
        var previous = ReadPrevious(contentFolder, errors);
        if (errors.Count > 0)
        {
            return new Result(errors, changed, null);
        }
        var content = CatalogueBuilder.Build(rows, sourceFolder, previous, errors);
        if (content is null)
        {
            return new Result(errors, changed, null);
        }

        foreach (var (relative, bytes) in content.Documents())
        {
            Put(Path.Combine(contentFolder, relative), bytes, relative, checkOnly, changed);
        }
        var pictures = Path.Combine(contentFolder, SeedCatalogue.PicturesFolder);
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, source) in content.Pictures)
        {
            var name = id.ToString(System.Globalization.CultureInfo.InvariantCulture) + SeedCatalogue.PictureExtension;
            expected.Add(name);
            Put(Path.Combine(pictures, name), File.ReadAllBytes(source), SeedCatalogue.PicturesFolder + "/" + name, checkOnly, changed);
        }
        if (Directory.Exists(pictures))
        {
            foreach (var file in Directory.EnumerateFiles(pictures).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file);
                if (!expected.Contains(name))
                {
                    changed.Add(SeedCatalogue.PicturesFolder + "/" + name + " (removed)");
                    if (!checkOnly)
                    {
                        File.Delete(file);
                    }
                }
            }
        }
        return new Result(errors, changed, content);
    }

    // A catalogue written before holds the album ids to keep; one that cannot be read stops the
    // run rather than silently renumbering every album.
    private static CategoryAlbumStructure? ReadPrevious(string contentFolder, List<string> errors)
    {
        var path = Path.Combine(contentFolder, SeedCatalogue.CatalogueFolder, SeedCatalogue.StructureFile);
        if (!File.Exists(path))
        {
            return null;
        }
        if (JsonRecords.TryFromJson<CategoryAlbumStructure>(File.ReadAllText(path), out var structure, out var error))
        {
            return structure;
        }
        errors.Add($"{path}: unreadable ({error}); fix or delete it (deleting renumbers the albums)");
        return null;
    }

    private static void Put(string path, byte[] bytes, string relative, bool checkOnly, List<string> changed)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }
        changed.Add(relative);
        if (checkOnly)
        {
            return;
        }
        AtomicFile.WriteAllBytes(path, bytes);
    }
}
