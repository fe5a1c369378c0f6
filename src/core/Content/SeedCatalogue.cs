using System.Globalization;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Content;

/// <summary>
/// The catalogue shipped in the content folder: the structure, the pattern entries, the titles
/// and credits, and the pictures named by pattern id. The backend seeds itself from it; the game
/// reads it for credits.
/// </summary>
public sealed class SeedCatalogue
{
    public const string PicturesFolder = "pictures";
    public const string CatalogueFolder = "catalogue";
    public const string StructureFile = "Structure.json";
    public const string PatternsFile = "Patterns.json";
    public const string TitlesFile = "Titles.json";
    public const string CreditsFile = "Credits.json";
    public const string PictureExtension = ".jpg";

    private readonly Dictionary<int, string> _pictures;

    private SeedCatalogue(
        CategoryAlbumStructure structure,
        PatternsList patterns,
        Dictionary<int, string> titles,
        PictureCredits credits,
        Dictionary<int, string> pictures)
    {
        Structure = structure;
        Patterns = patterns;
        Titles = titles;
        Credits = credits;
        _pictures = pictures;
    }

    public CategoryAlbumStructure Structure { get; }

    public PatternsList Patterns { get; }

    /// <summary>Pattern id to the picture's title.</summary>
    public IReadOnlyDictionary<int, string> Titles { get; }

    public PictureCredits Credits { get; }

    /// <summary>Pattern ids that have a picture file.</summary>
    public IReadOnlyCollection<int> PictureIds => _pictures.Keys;

    public bool IsEmpty => Structure.categories.Count == 0 && Structure.albums.Count == 0 && Patterns.patternsMeta.Count == 0;

    /// <summary>A catalogue with nothing in it, as read from a folder that does not exist.</summary>
    public static SeedCatalogue Empty() => new(new CategoryAlbumStructure(), new PatternsList(), [], new PictureCredits(), []);

    /// <summary>The full path of the pattern's picture, or null when the content folder has none for it.</summary>
    public string? PicturePath(int patternId) => _pictures.GetValueOrDefault(patternId);

    /// <summary>
    /// Reads the content folder. A missing folder or a missing document reads as empty, so a
    /// build without content still starts; a document that is present but unreadable throws
    /// <see cref="InvalidDataException"/> naming the file, so broken content is never served as
    /// an empty catalogue.
    /// </summary>
    public static SeedCatalogue Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        if (!Directory.Exists(contentFolder))
        {
            return Empty();
        }
        var catalogue = Path.Combine(contentFolder, CatalogueFolder);
        var structure = Read<CategoryAlbumStructure>(Path.Combine(catalogue, StructureFile));
        var patterns = Read<PatternsList>(Path.Combine(catalogue, PatternsFile));
        var titles = Read<Dictionary<int, string>>(Path.Combine(catalogue, TitlesFile));
        var credits = Read<PictureCredits>(Path.Combine(catalogue, CreditsFile));
        return new SeedCatalogue(structure, patterns, titles, credits, FindPictures(Path.Combine(contentFolder, PicturesFolder)));
    }

    private static T Read<T>(string path) where T : new()
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new T();
        }
        return JsonRecords.TryFromJson<T>(text, out var value, out var error)
            ? value
            : throw new InvalidDataException($"{path}: {error}");
    }

    // Only files named exactly "<id>.jpg" count: "007.jpg" or "12.jpg.tmp" are not pictures of a pattern.
    private static Dictionary<int, string> FindPictures(string folder)
    {
        var pictures = new Dictionary<int, string>();
        if (!Directory.Exists(folder))
        {
            return pictures;
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*" + PictureExtension))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                && id.ToString(CultureInfo.InvariantCulture) == stem
                && Path.GetExtension(file) == PictureExtension)
            {
                pictures[id] = Path.GetFullPath(file);
            }
        }
        return pictures;
    }
}
