/*
 * Loads seed catalogues from temporary folders and checks how a missing folder, odd picture names
 * and broken JSON are read, taking folder and file names from SeedCatalogue itself.
 */
using Vostrel.Stitch.Core.Content;

namespace Vostrel.Stitch.Core.Tests.Content;

public class SeedCatalogueTests
{
    [Fact]
    public void AMissingFolderReadsAsAnEmptyCatalogue()
    {
        using var temp = new TempFolder();
        var catalogue = SeedCatalogue.Load(Path.Combine(temp.Path, "nowhere"));
        Assert.True(catalogue.IsEmpty);
        Assert.Empty(catalogue.Structure.albums);
        Assert.Empty(catalogue.Patterns.patternsMeta);
        Assert.Null(catalogue.PicturePath(1001));
    }

    [Fact]
    public void OnlyPicturesNamedExactlyByAnIdAreFound()
    {
        using var temp = new TempFolder();
        var pictures = Directory.CreateDirectory(Path.Combine(temp.Path, SeedCatalogue.PicturesFolder)).FullName;
        // Only 1001.jpg is an id in its plain decimal form with the lower-case extension. 007
        // would parse as 7 but is not how 7 is written, so PicturePath(7) below stays null.
        foreach (var name in new[] { "1001.jpg", "007.jpg", "1002.jpg.tmp", "-3.jpg", "x.jpg", "1003.JPG" })
        {
            File.WriteAllBytes(Path.Combine(pictures, name), [0xFF, 0xD8, 0xFF]);
        }
        var catalogue = SeedCatalogue.Load(temp.Path);
        Assert.Equal([1001], catalogue.PictureIds);
        Assert.Equal(Path.Combine(pictures, "1001.jpg"), catalogue.PicturePath(1001));
        Assert.Null(catalogue.PicturePath(7));
        // Pictures alone do not make a catalogue non-empty.
        Assert.True(catalogue.IsEmpty);
    }

    [Fact]
    public void ABrokenDocumentIsAnErrorNamingTheFile()
    {
        using var temp = new TempFolder();
        var folder = Directory.CreateDirectory(Path.Combine(temp.Path, SeedCatalogue.CatalogueFolder)).FullName;
        // The object opened inside the array is never closed before the bracket, so the text is
        // not valid JSON.
        File.WriteAllText(Path.Combine(folder, SeedCatalogue.PatternsFile), "{\"patternsMeta\":[{]");
        var error = Assert.Throws<InvalidDataException>(() => SeedCatalogue.Load(temp.Path));
        Assert.Contains(SeedCatalogue.PatternsFile, error.Message, StringComparison.Ordinal);
    }
}
