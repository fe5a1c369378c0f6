/*
 * Builds the whole NOTICE text in memory and returns it as one string; writing it to disk is left
 * to the caller. Write lays out an introduction, the credits grouped by album, an optional
 * explanation of the public-domain marks, and a section for each licence needed. The caller has
 * already collected the licence texts, MIT holders and public-domain flag, while the pictures
 * under each licence are worked out here from their credits.
 */
using System.Globalization;
using System.Text;
using Vostrel.Stitch.Core.Content;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.ContentGen;

/// <summary>Writes NOTICE: the credit of every picture, then the full text of every licence they need.</summary>
public static class Notice
{
    public const string LicenceHeading = "LICENCE: ";

    public static string Write(
        CategoryAlbumStructure structure,
        PictureCredits credits,
        IReadOnlySet<LicenceText> texts,
        IReadOnlySet<string> mitHolders,
        bool publicDomain)
    {
        var s = new StringBuilder();
        // Appends "\n" itself because AppendLine would use the platform's line end, and the same
        // content should give the same text on every system.
        void Line(string text = "") => s.Append(text).Append('\n');

        Line("Vostrel Stitch: pictures of the seed catalogue");
        Line("==============================================");
        Line();
        Wrap(Inv($"content/pictures/ holds {credits.credits.Count} pictures, each named by its pattern id. ")
            + "Each one was made from the work credited below by converting it to JPEG and scaling it so "
            + "that its longer side is 512 pixels; nothing else was changed. Every picture keeps the licence "
            + "of its source. The full texts of those licences follow the credits.", Line);
        Line();
        Line("Credits");
        Line("-------");
        // Albums decide the order of the credits, so they are looked up by id. Two credits with
        // one id throw here, and an album id without a credit throws at the lookup below.
        var byId = credits.credits.ToDictionary(c => c.PatternId);
        foreach (var album in structure.albums)
        {
            Line();
            Line($"{album.Name} (album {album.Id.ToString(CultureInfo.InvariantCulture)})");
            foreach (var id in album.PatternsId)
            {
                var credit = byId[id];
                Line(Inv($"  {id}.jpg  {credit.Title}"));
                Line($"      Licence: {credit.License}");
                Line($"      Credit:  {credit.Attribution}");
                Line($"      Source:  {credit.Source}");
            }
        }
        if (publicDomain)
        {
            Line();
            Line("Public-domain works");
            Line("-------------------");
            Line();
            Wrap("Pictures marked \"PD\" are photographs in the public domain: released into it by their "
                + "authors or, like the works of the US government, never under copyright.", Line);
            Line();
            Wrap("Pictures marked \"PD-art\" are faithful reproductions of paintings and prints whose artists "
                + "died long ago; the works themselves are in the public domain. Where a reproduction was taken "
                + "from a collection that distributes it under a licence of its own (named in brackets after "
                + "\"PD-art\"), that licence's text is included below as well.", Line);
        }
        // Walking Licences.All fixes the section order, whatever order the set has; a text missing
        // from All would get no section.
        foreach (var licence in Licences.All.Where(texts.Contains))
        {
            // Resolving the column again also finds licences named in brackets: "PD-art (GCompris:
            // GPL-3.0+)" puts the picture under GPL-3.0.
            var users = credits.credits.Where(c => Licences.TryResolve(c.License, out var t, out _) && t.Contains(licence)).ToList();
            Line();
            Line();
            var heading = $"{LicenceHeading}{licence.Key}: {licence.Title}";
            Line(heading);
            Line(new string('=', heading.Length));
            Line();
            var ids = string.Join(", ", users.Select(c => c.PatternId.ToString(CultureInfo.InvariantCulture)));
            Wrap(Inv($"Applies to {users.Count} {(users.Count == 1 ? "picture" : "pictures")}: {ids}."), Line);
            Line();
            if (licence == Licences.Mit)
            {
                foreach (var holder in mitHolders)
                {
                    Line($"Copyright (c) {holder}");
                }
                Line();
            }
            Line(licence.Read());
        }
        return s.ToString();
    }

    /// <summary>
    /// Fills lines greedily, counting one space before each added word: at width 96, a line of 90
    /// takes a word of 5 but not one of 6. A word longer than the width stays whole on its own
    /// line.
    /// </summary>
    private static void Wrap(string text, Action<string> line, int width = 96)
    {
        var current = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (current.Length > 0 && current.Length + 1 + word.Length > width)
            {
                line(current.ToString());
                current.Clear();
            }
            current.Append(current.Length > 0 ? " " : "").Append(word);
        }
        line(current.ToString());
    }

    /// <summary>
    /// The FormattableString parameter keeps the arguments unformatted until here; a plain string
    /// would already carry the current culture.
    /// </summary>
    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
