/*
 * Runs the content generator on small manifests in a temporary folder and checks what it writes,
 * what it refuses and what a rerun keeps. Fixture turns rows into a source folder with a manifest
 * and pictures, Run generates the content folder beside it, and the tests read that back through
 * SeedCatalogue or straight from disk. The content folder is also input: a later run takes album
 * ids from the catalogue already there, so tests that call Run twice on one fixture depend on the
 * order of their steps.
 */
using System.Text;
using Vostrel.ContentGen;
using Vostrel.Stitch.Core.Content;

namespace Vostrel.Stitch.Core.Tests.Content;

/// <summary>The generator on a small manifest of its own: ids, unlock rules, refusals, reruns.</summary>
public class ContentGeneratorTests
{
    private const string Header = "category\talbum\tunlock\tfile\ttitle\tgrid\tcolors\tlicense\tattribution\tbytes\tsource";

    /// <summary>
    /// The rows are arranged to test ordering and numbering: "Animals" comes before "NEW", Critters
    /// skips picture 2, and Spring has only a picture 02. Write replaces {0} with the picture's
    /// size in bytes.
    /// </summary>
    private static readonly string[] Rows =
    [
        "Animals\tCritters\tcoins:150\tpictures/Critters/01.jpg\tFox\t40x30\t12\tCC-BY-4.0\tEmoji (c) Someone, CC-BY 4.0\t{0}\tsomewhere",
        "Animals\tCritters\tcoins:150\tpictures/Critters/03.jpg\tCat\t40x40\t12\tMIT\tIcons (c) Some Corp, MIT License\t{0}\tsomewhere",
        "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t32x32\t8\tPD\tPhoto: anonymous\t{0}\tsomewhere",
        "NEW\tSpring\tad\tpictures/Spring/02.jpg\tTulip\t64x64\t16\tPD-art (Gallery: GPL-3.0+)\t\"\"\"Tulip\"\" by a painter\"\t{0}\tsomewhere",
    ];

    /// <summary>
    /// Ten bytes that begin the way a JPEG does. They hold no real image, so these tests rely on
    /// the generator not decoding pictures.
    /// </summary>
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4, 0xFF, 0xD9];

    private sealed class Fixture : IDisposable
    {
        private readonly TempFolder _temp = new();

        public Fixture(IEnumerable<string> rows)
        {
            Write(rows);
        }

        public string Source => Path.Combine(_temp.Path, "source");

        public string Output => Path.Combine(_temp.Path, "content");

        /// <summary>
        /// Replaces the manifest but only adds pictures. After a second call, the pictures of
        /// dropped rows are still in the source folder, so what disappears from the output does so
        /// because the manifest no longer names it.
        /// </summary>
        public void Write(IEnumerable<string> rows)
        {
            var lines = new List<string> { Header };
            foreach (var row in rows)
            {
                var line = row.Replace("{0}", Jpeg.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
                lines.Add(line);
                var file = line.Split('\t')[3];
                if (file.EndsWith(".jpg", StringComparison.Ordinal) && !file.Contains("..", StringComparison.Ordinal))
                {
                    var path = Path.Combine(Source, file);
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllBytes(path, Jpeg);
                }
            }
            // Needed when no row led to a picture being written, since the manifest itself must
            // have a folder to go into.
            Directory.CreateDirectory(Source);
            File.WriteAllText(Path.Combine(Source, ContentGenerator.ManifestFile), string.Join('\n', lines) + "\n");
        }

        public ContentGenerator.Result Run() => ContentGenerator.Run(Source, Output);

        /// <summary>
        /// Keys each file's bytes by its path relative to the output folder, so two snapshots can
        /// be compared file by file. It throws if nothing has been generated yet.
        /// </summary>
        public Dictionary<string, byte[]> Snapshot() =>
            Directory.EnumerateFiles(Output, "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(Output, f), File.ReadAllBytes);

        public void Dispose() => _temp.Dispose();
    }

    /// <summary>
    /// Album ids follow the manifest: Critters 1, Starter 2, Spring 3. Category ids follow the
    /// final order instead, with "NEW" moved to the front. A pattern id is the album id times 1000
    /// plus the number in the file name, so Spring's 02.jpg becomes 3002.
    /// </summary>
    [Fact]
    public void BuildsTheCatalogueWithNewFirstAndIdsFromManifestOrder()
    {
        using var fixture = new Fixture(Rows);
        var result = fixture.Run();
        Assert.Empty(result.Errors);

        var catalogue = SeedCatalogue.Load(fixture.Output);
        var structure = catalogue.Structure;
        Assert.Equal(["NEW", "Animals"], structure.categories.Select(c => c.Name));
        Assert.Equal([1, 2], structure.categories.Select(c => c.Id));
        Assert.Equal([1, 2], structure.categories.Select(c => c.OrderId));
        Assert.Equal([2, 3], structure.categories[0].Albums);
        Assert.Equal([1], structure.categories[1].Albums);

        // Albums are numbered as they first appear; a pattern's number comes from its file name.
        var critters = structure.albums.Single(a => a.Name == "Critters");
        Assert.Equal((1, 1, "Critters", 150, false, 0, false), (critters.Id, critters.OrderId, critters.Iconid, critters.Price, critters.AdsAvailable, critters.AdsAmount, critters.New));
        Assert.Equal([1001, 1003], critters.PatternsId);
        var starter = structure.albums.Single(a => a.Name == "Starter");
        Assert.Equal((2, 1, 0, false, true), (starter.Id, starter.OrderId, starter.Price, starter.AdsAvailable, starter.New));
        var spring = structure.albums.Single(a => a.Name == "Spring");
        // OrderId restarts in each category: Spring is album 3 overall but second in "NEW". The
        // "ad" unlock brings a price of 200 and 3 adverts, neither of which the manifest states.
        Assert.Equal((3, 2, 200, true, 3, true), (spring.Id, spring.OrderId, spring.Price, spring.AdsAvailable, spring.AdsAmount, spring.New));
        Assert.Equal([3002], spring.PatternsId);

        // Catalogue order: the categories' order, then albums, then pictures.
        Assert.Equal([2001, 3002, 1001, 1003], catalogue.Patterns.patternsMeta.Select(m => m.PatternId));
        var fox = catalogue.Patterns.patternsMeta.Single(m => m.PatternId == 1001);
        Assert.Equal(("Animals", 40, 30, 12), (fox.Category, fox.Width, fox.Height, fox.ColorsAmount));
        Assert.Equal("Fox", catalogue.Titles[1001]);
        Assert.Equal(Jpeg, File.ReadAllBytes(catalogue.PicturePath(3002)!));

        // A quoted field loses its quotes; the MIT holder and the bracketed GPL bring their texts.
        Assert.Equal("\"Tulip\" by a painter", catalogue.Credits.credits.Single(c => c.PatternId == 3002).Attribution);
        var notice = File.ReadAllText(Path.Combine(fixture.Output, "NOTICE"));
        // The holder is cut out of the attribution "Icons (c) Some Corp, MIT License" and placed
        // above the licence text.
        Assert.Contains("Copyright (c) Some Corp\n\nPermission is hereby granted", notice, StringComparison.Ordinal);
        foreach (var key in new[] { "CC-BY-4.0", "MIT", "GPL-3.0" })
        {
            Assert.Contains(Notice.LicenceHeading + key + ":", notice, StringComparison.Ordinal);
        }
        foreach (var key in new[] { "Apache-2.0", "CC-BY-SA-3.0", "CC0-1.0" })
        {
            Assert.DoesNotContain(Notice.LicenceHeading + key + ":", notice, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Changed is the generator's own report, so the test also compares names and bytes of the
    /// files on disk before and after. The closing checkOnly run must agree that nothing differs.
    /// </summary>
    [Fact]
    public void ASecondRunChangesNothing()
    {
        using var fixture = new Fixture(Rows);
        Assert.Empty(fixture.Run().Errors);
        var first = fixture.Snapshot();
        var again = fixture.Run();
        Assert.Empty(again.Errors);
        Assert.Empty(again.Changed);
        var second = fixture.Snapshot();
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        Assert.All(first, f => Assert.Equal(f.Value, second[f.Key]));
        Assert.Empty(ContentGenerator.Run(fixture.Source, fixture.Output, checkOnly: true).Changed);
    }

    /// <summary>
    /// The first run gave out ids 1 to 3. Fresh stands first in the new manifest yet gets 4, and
    /// Starter's 2 is not handed out again, so an id already known elsewhere does not come to mean
    /// another album. Its picture 01.jpg becomes 4001.jpg.
    /// </summary>
    [Fact]
    public void AlbumsKeepTheirIdsWhenTheManifestChanges()
    {
        using var fixture = new Fixture(Rows);
        Assert.Empty(fixture.Run().Errors);

        // A new album ahead of the others, and "Starter" dropped: the rest keep their ids, the
        // newcomer takes the next id, and the dropped album's picture leaves the folder.
        fixture.Write(
        [
            "NEW\tFresh\tfree\tpictures/Fresh/01.jpg\tLeaf\t20x20\t8\tCC0\tOpenclipart, CC0\t{0}\tsomewhere",
            .. Rows.Where(r => !r.Contains("Starter", StringComparison.Ordinal)),
        ]);
        var result = fixture.Run();
        Assert.Empty(result.Errors);
        var structure = SeedCatalogue.Load(fixture.Output).Structure;
        Assert.Equal(
            [("Fresh", 4), ("Spring", 3), ("Critters", 1)],
            structure.albums.Select(a => (a.Name, a.Id)));
        Assert.Equal(["1001.jpg", "1003.jpg", "3002.jpg", "4001.jpg"],
            Directory.EnumerateFiles(Path.Combine(fixture.Output, "pictures")).Select(Path.GetFileName).Order());
        Assert.Contains("pictures/2001.jpg (removed)", result.Changed);
    }

    /// <summary>
    /// Pairs a row with a piece of the message it must cause. Many rows are wrong in themselves,
    /// such as a grid of "32"; others only clash with the good row placed before them. For example,
    /// 001.jpg has the same picture number as 01.jpg, and "coins:5" contradicts the album's earlier
    /// "free".
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        { "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t32\t8\tPD\tPhoto\t{0}\tx", "grid \"32\"" },
        { "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t0x32\t8\tPD\tPhoto\t{0}\tx", "grid \"0x32\"" },
        { "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t32 by 32\t8\tPD\tPhoto\t{0}\tx", "grid \"32 by 32\"" },
        { "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t99999x99999\t8\tPD\tPhoto\t{0}\tx", "grid \"99999x99999\"" },
        { "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t32x32\t-8\tPD\tPhoto\t{0}\tx", "colours \"-8\"" },
        { "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t32x32\t1\tPD\tPhoto\t{0}\tx", "colours \"1\"" },
        { "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t32x32\t\tPD\tPhoto\t{0}\tx", "colours \"\"" },
        { "NEW\tStarter\tcoins:0\tpictures/Starter/01.jpg\tHeart\t32x32\t8\tPD\tPhoto\t{0}\tx", "unlock \"coins:0\"" },
        { "NEW\tStarter\tgems:5\tpictures/Starter/01.jpg\tHeart\t32x32\t8\tPD\tPhoto\t{0}\tx", "unlock \"gems:5\"" },
        { "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t32x32\t8\tWTFPL\tPhoto\t{0}\tx", "licence \"WTFPL\"" },
        { "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t32x32\t8\tMIT\tIcons by nobody\t{0}\tx", "copyright holder" },
        { "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t32x32\t8\tPD\tPhoto\t9999\tx", "the manifest says \"9999\"" },
        { "NEW\tStarter\tfree\tpictures/Starter/missing.jpg\tHeart\t32x32\t8\tPD\tPhoto\t{0}\tx", "named by its picture number" },
        { "NEW\tStarter\tfree\t../escape/01.jpg\tHeart\t32x32\t8\tPD\tPhoto\t{0}\tx", "not a plain path" },
        { "NEW\tStarter\tfree\t/etc/01.jpg\tHeart\t32x32\t8\tPD\tPhoto\t{0}\tx", "not a plain path" },
        { "NEW\tStarter\tcoins:5\tpictures/Starter/02.jpg\tStar\t32x32\t8\tPD\tPhoto\t{0}\tx", "unlocked by \"coins:5\" here" },
        { "Food\tStarter\tfree\tpictures/Starter/02.jpg\tStar\t32x32\t8\tPD\tPhoto\t{0}\tx", "is in category \"NEW\"" },
        { "NEW\tStarter\tfree\tpictures/Other/01.jpg\tStar\t32x32\t8\tPD\tPhoto\t{0}\tx", "has its pictures in \"Starter\"" },
        { "NEW\tStarter\tfree\tpictures/Starter/001.jpg\tStar\t32x32\t8\tPD\tPhoto\t{0}\tx", "already has a picture number 1" },
        { "NEW\tStarter\tfree\tpictures/Starter/01.jpg\tStar\t32x32\t8\tPD\tPhoto", "fields, the header has 11" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void AMalformedRowIsReportedWithItsLineAndNothingIsWritten(string bad, string expected)
    {
        // The bad row follows a good one, so it is line 3 of the manifest.
        using var fixture = new Fixture(["NEW\tStarter\tfree\tpictures/Starter/01.jpg\tHeart\t32x32\t8\tPD\tPhoto\t{0}\tx", bad]);
        var result = fixture.Run();
        // Asks for one matching error and allows others beside it, because a row that reuses
        // 01.jpg may break more than one rule.
        Assert.Contains(result.Errors, e => e.StartsWith("manifest line 3:", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
        Assert.Null(result.Content);
        // The good row is not written either: one bad row stops the whole run before the output
        // folder is created.
        Assert.False(Directory.Exists(fixture.Output));
    }

    /// <summary>
    /// Both errors must come from the same run, so the generator has to collect problems instead of
    /// stopping at the first.
    /// </summary>
    [Fact]
    public void ACatalogueWithoutNewOrWithAFileThatIsNoJpegIsRefused()
    {
        using var fixture = new Fixture(["Food\tFruit\tfree\tpictures/Fruit/01.jpg\tPear\t32x32\t8\tPD\tPhoto\t{0}\tx"]);
        // The replacement text is ten bytes long, like Jpeg, so the size in the manifest still
        // matches and the file can only be refused for its content.
        File.WriteAllBytes(Path.Combine(fixture.Source, "pictures", "Fruit", "01.jpg"), Encoding.ASCII.GetBytes("GIF89a0123"));
        var errors = fixture.Run().Errors;
        Assert.Contains(errors, e => e.Contains("no category named exactly \"NEW\"", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("is not a JPEG picture", StringComparison.Ordinal));
        Assert.False(Directory.Exists(fixture.Output));
    }

    /// <summary>
    /// The previous catalogue is where album ids are remembered. If the generator treated a damaged
    /// one as absent, it would number the albums afresh, so it has to report an error and leave the
    /// cut-off file exactly as it found it.
    /// </summary>
    [Fact]
    public void AnUnreadablePreviousCatalogueStopsTheRunInsteadOfRenumbering()
    {
        using var fixture = new Fixture(Rows);
        Assert.Empty(fixture.Run().Errors);
        var structure = Path.Combine(fixture.Output, SeedCatalogue.CatalogueFolder, SeedCatalogue.StructureFile);
        File.WriteAllText(structure, "{\"albums\":[{\"Id\":");
        var result = fixture.Run();
        Assert.Contains(result.Errors, e => e.Contains("unreadable", StringComparison.Ordinal));
        Assert.Equal("{\"albums\":[{\"Id\":", File.ReadAllText(structure));
    }
}
