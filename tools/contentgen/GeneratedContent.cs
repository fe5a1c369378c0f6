using System.Text;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Content;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.ContentGen;

/// <summary>Everything the content folder will hold, built in memory before anything is written.</summary>
public sealed class GeneratedContent
{
    public required CategoryAlbumStructure Structure { get; init; }

    public required PatternsList Patterns { get; init; }

    public required SortedDictionary<int, string> Titles { get; init; }

    public required PictureCredits Credits { get; init; }

    /// <summary>Pattern id and the full path of its picture in the source folder, in catalogue order.</summary>
    public required List<(int PatternId, string Source)> Pictures { get; init; }

    public required string Notice { get; init; }

    /// <summary>The generated documents by path relative to the content folder ("/" separated).</summary>
    public IEnumerable<(string Path, byte[] Bytes)> Documents()
    {
        const string dir = SeedCatalogue.CatalogueFolder + "/";
        yield return (dir + SeedCatalogue.StructureFile, JsonRecords.ToUtf8(Structure));
        yield return (dir + SeedCatalogue.PatternsFile, JsonRecords.ToUtf8(Patterns));
        yield return (dir + SeedCatalogue.TitlesFile, JsonRecords.ToUtf8(Titles));
        yield return (dir + SeedCatalogue.CreditsFile, JsonRecords.ToUtf8(Credits));
        yield return ("NOTICE", new UTF8Encoding(false).GetBytes(Notice));
    }
}
