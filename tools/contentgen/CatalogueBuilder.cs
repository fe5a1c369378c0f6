/*
 * Checks manifest rows against the picture files on disk and, if all are good, builds the whole
 * catalogue in memory. Build first turns each row into a Picture held by an AlbumDraft, with
 * CheckFile vouching for the file. AssignAlbumIds then gives the drafts their ids, and only after
 * that are the records, titles, credits and notice made, because pattern ids derive from album
 * ids. Problems are gathered in the caller's list instead of thrown, so one run can report many,
 * and a single one makes the result null.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Vostrel.Stitch.Core.Content;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.ContentGen;

/// <summary>
/// Turns the manifest into the catalogue. Album ids count 1, 2, ... in the order albums first
/// appear; an album already in the previous catalogue (matched by its folder) keeps its id, and a
/// new one takes the next id after the highest ever handed out, so adding or moving albums never
/// gives a player's progress to a different picture. A pattern id is album id × 1000 + the
/// picture's number from its file name ("07.jpg" is 7).
/// </summary>
public static partial class CatalogueBuilder
{
    /// <summary>
    /// Compared exactly, so "New" is another category. The manifest must have it; it is placed
    /// first and its albums are flagged as new.
    /// </summary>
    public const string NewCategory = "NEW";

    /// <summary>
    /// Also the exclusive upper limit of a picture number, which keeps the id ranges of
    /// neighbouring albums apart.
    /// </summary>
    public const int PatternsPerAlbum = 1000;

    /// <summary>Photo patterns start at this id; catalogue ids stay below it.</summary>
    public const int FirstPhotoPatternId = Album.CustomAlbumId;

    /// <summary>
    /// The last id whose whole range fits: MaxAlbumId × 1000 + 999 is still below
    /// FirstPhotoPatternId.
    /// </summary>
    public const int MaxAlbumId = (FirstPhotoPatternId / PatternsPerAlbum) - 1;

    /// <summary>The colour counts the colour reduction can produce.</summary>
    public const int MinColors = 2;

    public const int MaxColors = 256;

    private sealed record Picture(ManifestRow Row, int Number, int Width, int Height, int Colors, string SourcePath);

    /// <summary>
    /// An album while its rows are being gathered. Category, folder, unlock and line come from its
    /// first accepted row, and later rows are compared with them.
    /// </summary>
    private sealed class AlbumDraft(string name, string category, string folder, Unlock unlock, int line)
    {
        public string Name { get; } = name;
        public string Category { get; } = category;
        public string Folder { get; } = folder;
        public Unlock Unlock { get; } = unlock;
        public int Line { get; } = line;
        public List<Picture> Pictures { get; } = [];
        /// <summary>
        /// Stays 0 until AssignAlbumIds runs, which reads 0 as "no id yet".
        /// </summary>
        public int Id { get; set; }
    }

    /// <summary>The catalogue, or null when any row is wrong; every problem goes to <paramref name="errors"/>.</summary>
    public static GeneratedContent? Build(
        IReadOnlyList<ManifestRow> rows, string sourceFolder, CategoryAlbumStructure? previous, List<string> errors)
    {
        // The list may already hold problems from the caller; only those added after this point
        // make Build return null.
        var firstError = errors.Count;
        var root = Path.GetFullPath(sourceFolder);
        var albums = new List<AlbumDraft>();
        var byName = new Dictionary<string, AlbumDraft>(StringComparer.Ordinal);
        var categories = new List<string>();
        var files = new HashSet<string>(StringComparer.Ordinal);
        var publicDomain = false;
        var texts = new HashSet<LicenceText>();
        // Sorted, so the order of the names does not depend on the order of the rows.
        var mitHolders = new SortedSet<string>(StringComparer.Ordinal);

        if (rows.Count == 0)
        {
            errors.Add("manifest: no pictures");
        }
        foreach (var row in rows)
        {
            var at = $"manifest line {row.Line}";
            var ok = true;
            // Records a problem without leaving the row, so the remaining checks still run and
            // report theirs.
            void Fail(string message)
            {
                errors.Add($"{at}: {message}");
                ok = false;
            }

            if (row.Category.Length == 0) Fail("the category is empty");
            if (row.Album.Length == 0) Fail("the album is empty");
            if (row.Title.Length == 0) Fail("the title is empty");
            var grid = GridSize().Match(row.Grid);
            int width = 0, height = 0;
            // The pattern's \d also matches digits of other scripts, which TryParse refuses. The
            // product is taken as long because 50000x50000 is 2,500,000,000, which would overflow
            // an int and could slip past the limit.
            if (!grid.Success
                || !int.TryParse(grid.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out width)
                || !int.TryParse(grid.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out height)
                || width < 1 || height < 1 || (long)width * height > int.MaxValue)
            {
                Fail($"grid \"{row.Grid}\" is not WIDTHxHEIGHT with both at least 1");
            }
            // NumberStyles.None accepts digits only: no sign, spaces or separators.
            if (!int.TryParse(row.Colors, NumberStyles.None, CultureInfo.InvariantCulture, out var colors)
                || colors < MinColors || colors > MaxColors)
            {
                Fail($"colours \"{row.Colors}\" is not a whole number from {MinColors} to {MaxColors}");
            }
            var unlock = Unlock.Parse(row.Unlock);
            if (unlock is null)
            {
                Fail($"unlock \"{row.Unlock}\" is not \"free\", \"ad\" or \"coins:N\" with N at least 1");
            }
            if (!Licences.TryResolve(row.License, out var needed, out var isPublicDomain))
            {
                Fail($"licence \"{row.License}\" is not one this tool knows the terms of");
            }
            else
            {
                // Terms are collected even from a row that fails elsewhere; that does no harm,
                // since any failure ends in null before they are used.
                texts.UnionWith(needed);
                publicDomain |= isPublicDomain;
                if (needed.Contains(Licences.Mit))
                {
                    if (Licences.CopyrightHolder(row.Attribution) is { } holder)
                    {
                        mitHolders.Add(holder);
                    }
                    else
                    {
                        Fail("an MIT picture needs its copyright holder in the attribution (\"(c) NAME\")");
                    }
                }
            }
            if (row.Attribution.Length == 0) Fail("the attribution is empty");

            // Runs even when earlier checks failed, so file problems show up in the same run.
            var file = CheckFile(row, root, Fail);
            if (file is not null && !files.Add(file.Value.Path))
            {
                Fail($"\"{row.File}\" is listed twice");
            }
            // A rejected row never starts an album, so later rows are compared only with a row
            // that passed its own checks.
            if (!ok || file is null || unlock is null)
            {
                continue;
            }

            if (!byName.TryGetValue(row.Album, out var album))
            {
                album = new AlbumDraft(row.Album, row.Category, file.Value.Folder, unlock, row.Line);
                byName.Add(row.Album, album);
                albums.Add(album);
                if (!categories.Contains(row.Category))
                {
                    categories.Add(row.Category);
                }
            }
            else
            {
                if (album.Category != row.Category)
                    Fail($"album \"{row.Album}\" is in category \"{album.Category}\" on line {album.Line}, here in \"{row.Category}\"");
                if (album.Unlock != unlock)
                    Fail($"album \"{row.Album}\" is unlocked by \"{row.Unlock}\" here but differently on line {album.Line}");
                if (album.Folder != file.Value.Folder)
                    Fail($"album \"{row.Album}\" has its pictures in \"{album.Folder}\" on line {album.Line}, here in \"{file.Value.Folder}\"");
                // "7.jpg" and "07.jpg" are different files but both number 7, and would get the
                // same pattern id.
                if (album.Pictures.Any(p => p.Number == file.Value.Number))
                    Fail($"album \"{row.Album}\" already has a picture number {file.Value.Number}");
            }
            // Tested again because the comparisons with the album may just have failed.
            if (ok)
            {
                album.Pictures.Add(new Picture(row, file.Value.Number, width, height, colors, file.Value.Path));
            }
        }

        // The folder is the key by which an album keeps its id between runs, so two albums cannot
        // share one. Only the last folder name counts: "x/cats" and "y/cats" clash.
        foreach (var group in albums.GroupBy(a => a.Folder, StringComparer.Ordinal).Where(g => g.Count() > 1))
        {
            errors.Add($"albums {string.Join(", ", group.Select(a => $"\"{a.Name}\""))} share the folder \"{group.Key}\"");
        }
        var newCount = categories.Count(c => c == NewCategory);
        if (rows.Count > 0 && newCount == 0)
        {
            errors.Add($"manifest: no category named exactly \"{NewCategory}\"");
        }
        // Must come before any use of a draft's Id. It runs even after other errors, so ids that
        // are too high are reported with them.
        AssignAlbumIds(albums, previous, errors);
        if (errors.Count > firstError)
        {
            return null;
        }

        // "NEW" comes first; the others keep the order they first appear in.
        var ordered = categories.Where(c => c == NewCategory).Concat(categories.Where(c => c != NewCategory)).ToList();
        var structure = new CategoryAlbumStructure();
        var patterns = new PatternsList();
        var titles = new SortedDictionary<int, string>();
        var credits = new PictureCredits();
        var pictures = new List<(int, string)>();
        for (var c = 0; c < ordered.Count; c++)
        {
            // Category ids are just positions in the ordered list, so unlike album ids they change
            // when categories are added or moved.
            var category = new Category { Name = ordered[c], Id = c + 1, OrderId = c + 1 };
            var inCategory = albums.Where(a => a.Category == ordered[c]).ToList();
            for (var a = 0; a < inCategory.Count; a++)
            {
                var draft = inCategory[a];
                var album = new Album
                {
                    Id = draft.Id,
                    OrderId = a + 1,
                    Iconid = draft.Folder,
                    Name = draft.Name,
                    Price = draft.Unlock.Price,
                    AdsAvailable = draft.Unlock.Ads,
                    AdsAmount = draft.Unlock.AdsAmount,
                    New = ordered[c] == NewCategory,
                };
                // A sale price counts only when it is above 0 and below the normal price, so an
                // album priced 0 never gets a discount.
                if (Sales.NewPrices.TryGetValue(draft.Name, out var salePrice) && salePrice > 0 && salePrice < album.Price)
                {
                    album.HasDiscount = true;
                    album.NewPrice = salePrice;
                }
                foreach (var picture in draft.Pictures)
                {
                    // Album 12 with "07.jpg" gives 12007. The number is at most 999, so the
                    // album's ids end at 12999.
                    var id = (draft.Id * PatternsPerAlbum) + picture.Number;
                    album.PatternsId.Add(id);
                    patterns.patternsMeta.Add(new PatternMeta(id, ordered[c], picture.Width, picture.Height, picture.Colors));
                    titles[id] = picture.Row.Title;
                    credits.credits.Add(new PictureCredit
                    {
                        PatternId = id,
                        Title = picture.Row.Title,
                        Album = draft.Name,
                        License = picture.Row.License,
                        Attribution = picture.Row.Attribution,
                        Source = picture.Row.Source,
                    });
                    pictures.Add((id, picture.SourcePath));
                }
                category.Albums.Add(album.Id);
                structure.albums.Add(album);
            }
            structure.categories.Add(category);
        }
        return new GeneratedContent
        {
            Structure = structure,
            Patterns = patterns,
            Titles = titles,
            Credits = credits,
            Pictures = pictures,
            Notice = Notice.Write(structure, credits, texts, mitHolders, publicDomain),
        };
    }

    /// <summary>
    /// Works in two passes: known folders take back their old ids, then the rest are numbered
    /// upwards from the highest id in the previous catalogue. If that held a=1, b=2 and c=5 and the
    /// manifest now has c and d, c keeps 5 and d gets 6; the id of the missing b is not given to d.
    /// </summary>
    private static void AssignAlbumIds(List<AlbumDraft> albums, CategoryAlbumStructure? previous, List<string> errors)
    {
        var kept = new Dictionary<string, int>(StringComparer.Ordinal);
        var highest = 0;
        foreach (var album in previous?.albums ?? [])
        {
            // Iconid is where Build stored the folder. Entries with no folder or an id out of
            // range are ignored and do not raise the highest id.
            if (album.Id is >= 1 and <= MaxAlbumId && album.Iconid.Length > 0)
            {
                // If a folder occurs twice, the first entry's id is kept, though both count
                // towards the highest.
                kept.TryAdd(album.Iconid, album.Id);
                highest = Math.Max(highest, album.Id);
            }
        }
        var taken = new HashSet<int>();
        foreach (var album in albums)
        {
            // An id already claimed in this run is refused, and the album is numbered as new
            // below.
            if (kept.TryGetValue(album.Folder, out var id) && taken.Add(id))
            {
                album.Id = id;
            }
        }
        // Needs the pass above to be finished. New ids start past every kept one, so they cannot
        // collide.
        foreach (var album in albums.Where(a => a.Id == 0))
        {
            album.Id = ++highest;
            taken.Add(album.Id);
            if (album.Id > MaxAlbumId)
            {
                errors.Add($"album \"{album.Name}\" would get id {album.Id}; ids above {MaxAlbumId} reach the photo patterns' ids");
            }
        }
    }

    // The file must be a JPEG inside the source folder, of the size the manifest states, named by its number.
    private static (string Path, string Folder, int Number)? CheckFile(ManifestRow row, string root, Action<string> fail)
    {
        // With one separator, the checks below see the same parts however the manifest writes the
        // path.
        var relative = row.File.Replace('\\', '/');
        // An empty part comes from a doubled, leading or trailing slash; "cats/../07.jpg" is
        // refused for its "..".
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Split('/').Any(p => p is "" or "." or ".."))
        {
            fail($"file \"{row.File}\" is not a plain path inside the content folder");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, relative));
        // The separator matters: without it, a sibling such as "art-old" would pass as being
        // inside "art".
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            fail($"file \"{row.File}\" leaves the content folder");
            return null;
        }
        // Just the name of the nearest folder, not its path. A picture lying directly in the
        // source folder gets that folder's own name.
        var folder = Path.GetFileName(Path.GetDirectoryName(full)) ?? "";
        var stem = Path.GetFileNameWithoutExtension(full);
        if (!string.Equals(Path.GetExtension(full), ".jpg", StringComparison.OrdinalIgnoreCase))
        {
            fail($"file \"{row.File}\" is not a .jpg");
            return null;
        }
        // Leading zeros are fine, so "007" is 7; "0" and "1000" are refused.
        if (!int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1 || number >= PatternsPerAlbum)
        {
            fail($"file \"{row.File}\" is not named by its picture number (1 to {PatternsPerAlbum - 1}, as in \"07.jpg\")");
            return null;
        }
        if (!File.Exists(full))
        {
            fail($"file \"{row.File}\" does not exist");
            return null;
        }
        var length = new FileInfo(full).Length;
        // Comparing the exact length catches a file cut short or replaced since the manifest was
        // written, unless the size happens to match.
        if (!long.TryParse(row.Bytes, NumberStyles.None, CultureInfo.InvariantCulture, out var bytes) || bytes != length)
        {
            fail($"file \"{row.File}\" has {length} bytes, the manifest says \"{row.Bytes}\"");
            return null;
        }
        Span<byte> head = stackalloc byte[3];
        using (var stream = File.OpenRead(full))
        {
            // A JPEG starts with the bytes FF D8 and then the FF of its next marker. A file
            // shorter than three bytes gives a short count here, not an exception, and fails the
            // same way.
            if (stream.ReadAtLeast(head, 3, throwOnEndOfStream: false) < 3 || head[0] != 0xFF || head[1] != 0xD8 || head[2] != 0xFF)
            {
                fail($"file \"{row.File}\" is not a JPEG picture");
                return null;
            }
        }
        return (full, folder, number);
    }

    /// <summary>
    /// Spaces around the numbers and either case of x are allowed. Nine digits at most keep each
    /// number within an int.
    /// </summary>
    [GeneratedRegex(@"^\s*(\d{1,9})\s*[xX]\s*(\d{1,9})\s*$")]
    private static partial Regex GridSize();
}
