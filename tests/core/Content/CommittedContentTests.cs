/*
 * Checks the committed catalogue for consistency: documents, pictures, ids, categories and the
 * licence notice have to agree with one another. Most tests share one SeedCatalogue, loaded once
 * for the class, and only read from it. The first test goes to the JSON files directly, and the
 * last one asks the generator whether the folder still matches its source. A failure here
 * therefore usually points at the content and not at game code.
 */
using Vostrel.ContentGen;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Content;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests.Content;

/// <summary>Invariants of the catalogue committed in content/, read back as the backend reads it.</summary>
public class CommittedContentTests
{
    private static readonly SeedCatalogue Catalogue = SeedCatalogue.Load(RepositoryContent.Folder);

    [Fact]
    public void DocumentsReadBackThroughTheRecordSerializer()
    {
        var folder = Path.Combine(RepositoryContent.Folder, SeedCatalogue.CatalogueFolder);
        var structure = JsonRecords.FromJson<CategoryAlbumStructure>(File.ReadAllText(Path.Combine(folder, SeedCatalogue.StructureFile)));
        var patterns = JsonRecords.FromJson<PatternsList>(File.ReadAllText(Path.Combine(folder, SeedCatalogue.PatternsFile)));

        Assert.NotEmpty(structure.categories);
        Assert.NotEmpty(structure.albums);
        Assert.Empty(structure.customPatterns);
        // Both sides count patterns, so an entry without an album, or an album pattern without an
        // entry, shows up as unequal totals.
        Assert.Equal(structure.albums.Sum(a => a.PatternsId.Count), patterns.patternsMeta.Count);
        Assert.False(Catalogue.IsEmpty);
    }

    [Fact]
    public void EveryAlbumPatternHasAnEntryAndAPicture()
    {
        // ToDictionary throws on a repeated key, so a pattern with two entries, or an album listed
        // under two categories in the next statement, fails the test before the loop begins.
        var metas = Catalogue.Patterns.patternsMeta.ToDictionary(m => m.PatternId);
        var categoryOf = Catalogue.Structure.categories
            .SelectMany(c => c.Albums.Select(a => (Album: a, c.Name)))
            .ToDictionary(p => p.Album, p => p.Name);
        foreach (var album in Catalogue.Structure.albums)
        {
            Assert.NotEmpty(album.PatternsId);
            Assert.True(categoryOf.ContainsKey(album.Id), $"album {album.Id} is in no category");
            foreach (var id in album.PatternsId)
            {
                Assert.True(metas.TryGetValue(id, out var meta), $"pattern {id} of album {album.Id} has no entry");
                Assert.Equal(categoryOf[album.Id], meta.Category);
                Assert.True(meta.Width > 0 && meta.Height > 0 && meta.ColorsAmount >= 2, $"pattern {id}: {meta.Width}x{meta.Height}, {meta.ColorsAmount} colours");
                Assert.Equal(PatternStates.Clear, meta.PatternState);
                Assert.True(meta.Updated);
                Assert.True(Catalogue.Titles.ContainsKey(id), $"pattern {id} has no title");

                var picture = Catalogue.PicturePath(id);
                Assert.NotNull(picture);
                // A JPEG opens with the bytes FF D8 FF. ReadExactly throws when the file is
                // shorter than that, so an empty picture fails too.
                var head = new byte[3];
                using (var stream = File.OpenRead(picture))
                {
                    stream.ReadExactly(head);
                }
                Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, head);
            }
        }
        // Nothing in the pictures folder or the entries that no album reaches.
        var inAlbums = Catalogue.Structure.albums.SelectMany(a => a.PatternsId).ToHashSet();
        // The loop above went from albums to pictures and entries; these two comparisons cover the
        // way back, so a leftover picture or entry fails as well.
        Assert.Equal(inAlbums.Order(), Catalogue.PictureIds.Order());
        Assert.Equal(inAlbums.Order(), metas.Keys.Order());
    }

    /// <summary>
    /// Pattern ids carry their album: integer division gives 3002 / 1000 = 3, so pattern 3002 must
    /// sit in album 3. Both kinds of id must also stay below Album.CustomAlbumId.
    /// </summary>
    [Fact]
    public void IdsAreUniqueAndBelowThePhotoPatterns()
    {
        var structure = Catalogue.Structure;
        AssertUnique(structure.categories.Select(c => c.Id), "category ids");
        AssertUnique(structure.albums.Select(a => a.Id), "album ids");
        AssertUnique(structure.albums.SelectMany(a => a.PatternsId), "pattern ids in albums");
        AssertUnique(Catalogue.Patterns.patternsMeta.Select(m => m.PatternId), "pattern entries");
        AssertUnique(structure.categories.SelectMany(c => c.Albums), "albums in categories");
        Assert.All(structure.albums, a => Assert.InRange(a.Id, 1, Album.CustomAlbumId - 1));
        Assert.All(Catalogue.Patterns.patternsMeta, m => Assert.InRange(m.PatternId, 1, Album.CustomAlbumId - 1));
        // The id scheme: a pattern belongs to the album its id names.
        Assert.All(structure.albums, a => Assert.All(a.PatternsId, id => Assert.Equal(a.Id, id / 1000)));
    }

    [Fact]
    public void ExactlyOneCategoryIsNamedNewAndComesFirst()
    {
        var categories = Catalogue.Structure.categories;
        Assert.Single(categories, c => c.Name == "NEW");
        Assert.Equal("NEW", categories.MinBy(c => c.OrderId)!.Name);
        var newAlbums = categories.Single(c => c.Name == "NEW").Albums.ToHashSet();
        // Compares in both directions: an album in "NEW" must carry the New flag, and an album
        // elsewhere must not.
        Assert.All(Catalogue.Structure.albums, a => Assert.Equal(newAlbums.Contains(a.Id), a.New));
        // The library offers an advert-unlocked album from "NEW".
        Assert.Contains(Catalogue.Structure.albums, a => newAlbums.Contains(a.Id) && a.AdsAvailable && a.AdsAmount > 0);
    }

    // Each licence's own words, so the check does not trust the tool's reading of the manifest.
    public static TheoryData<string, string[]> LicenceTexts => new()
    {
        { "CC-BY-4.0", ["Attribution 4.0 International Public License"] },
        { "CC-BY-SA-3.0", ["Attribution-ShareAlike 3.0 Unported", "Creative Commons Legal Code"] },
        { "Apache-2.0", ["Apache License", "Version 2.0, January 2004"] },
        { "MIT", ["Copyright (c) Microsoft Corporation", "Permission is hereby granted, free of charge"] },
        { "CC0", ["CC0 1.0 Universal", "Statement of Purpose"] },
        { "PD", ["Pictures marked \"PD\" are photographs in the public domain"] },
        { "PD-art (GCompris: GPL-3.0+)", ["Pictures marked \"PD-art\"", "GNU GENERAL PUBLIC LICENSE", "Version 3, 29 June 2007"] },
    };

    /// <summary>
    /// A licence that no credit uses passes without a look at the notice, so rows may stay in the
    /// table after their last picture is gone.
    /// </summary>
    [Theory]
    [MemberData(nameof(LicenceTexts))]
    public void NoticeCarriesTheTextOfEveryLicenceInUse(string license, string[] phrases)
    {
        var notice = File.ReadAllText(Path.Combine(RepositoryContent.Folder, "NOTICE"));
        if (Catalogue.Credits.credits.Any(c => c.License == license))
        {
            Assert.All(phrases, p => Assert.Contains(p, notice, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void NoticeCreditsEveryPictureAndKnowsEveryLicence()
    {
        var notice = File.ReadAllText(Path.Combine(RepositoryContent.Folder, "NOTICE"));
        // The theory above checks only licences that have a row. This set makes a credit with an
        // unlisted licence fail, so a new licence needs a row in LicenceTexts before its pictures
        // can be committed.
        var known = LicenceTexts.Select(row => (string)row[0]).ToHashSet();
        Assert.Equal(Catalogue.Patterns.patternsMeta.Count, Catalogue.Credits.credits.Count);
        foreach (var credit in Catalogue.Credits.credits)
        {
            Assert.True(known.Contains(credit.License), $"licence \"{credit.License}\" of {credit.PatternId} has no check here");
            // Matches the whole entry, indents and line feeds included, so a change to the
            // notice's layout has to be made here too.
            Assert.Contains($"  {credit.PatternId}.jpg  {credit.Title}\n      Licence: {credit.License}\n      Credit:  {credit.Attribution}\n      Source:  {credit.Source}\n", notice, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void CommittedContentIsWhatTheToolMakesFromTheSharedManifest()
    {
        // Only where the shared source is beside the checkout (the main tree and CI); elsewhere
        // there is nothing to compare with.
        if (RepositoryContent.Source is not { } source)
        {
            return;
        }
        // With checkOnly the run reports differences in Changed, and an empty list means the
        // committed folder is up to date with the manifest.
        var result = ContentGenerator.Run(source, RepositoryContent.Folder, checkOnly: true);
        Assert.Empty(result.Errors);
        Assert.Empty(result.Changed);
    }

    /// <summary>
    /// Names the repeated ids in the message: 3, 5, 3 under "album ids" gives "album ids repeat:
    /// 3".
    /// </summary>
    private static void AssertUnique(IEnumerable<int> ids, string what)
    {
        var duplicates = ids.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(duplicates.Count == 0, $"{what} repeat: {string.Join(", ", duplicates)}");
    }
}
