using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Tests.Analysis;

/// <summary>Tiny pictures through the whole analysis with the real libimagequant, and the pattern each must give.</summary>
public class AnalysisGoldenTests
{
    private static readonly Dictionary<string, GoldenCase> Cases = new GoldenCase[]
    {
        // Two flat colours: the palette is exactly those colours and the cells are numbered from the bottom row up.
        new("two_colours_4x4", 4, 4, 2,
            ["RRBB",
             "RRBB",
             "BBBB",
             "BBRB"],
            Palette: ["1E3CC8FF", "DC1E1EFF"],
            Cells:
            ["1100",
             "1100",
             "0000",
             "0010"]),
        // Transparent pixels quantize to a colour that is not opaque: the first attempt finds 2 of 3 colours
        // and retries; the second keeps 2, saves, and leaves those cells empty.
        new("transparent_cells", 4, 4, 3,
            [".RR.",
             "RRRR",
             "BBBB",
             ".BB."],
            Palette: ["1E3CC8FF", "DC1E1EFF"],
            Cells:
            [".11.",
             "1111",
             "0000",
             ".00."],
            ColorsAfter: 2, Saves: 1),
        // Eight colours in four close pairs, four asked: each pair becomes one colour.
        new("more_colours_than_asked", 4, 2, 4,
            ["rsgh",
             "bcyz"],
            Palette: ["162ACDFF", "CC1616FF", "EAD620FF", "16A42AFF"],
            Cells:
            ["1133",
             "0022"]),
        // 6 x 3 onto 3 x 2 takes the nearest sample counted from the bottom: rows 0 and 1 (trunc 1.5);
        // the top row must not appear, and the bottom grid row is the picture's bottom row.
        new("non_square_rescale", 3, 2, 2,
            ["YYYYYY",
             "RRBBRR",
             "BBRRBB"],
            Palette: ["1E3CC8FF", "DC1E1EFF"],
            Cells:
            ["101",
             "010"]),
        // Ten colours for sixteen asked: retried once, then the pattern keeps ten and numbers them 0 … 9.
        new("ten_colours_for_sixteen", 5, 2, 16,
            ["01234",
             "56789"],
            Palette: ["804000FF", "FF00FFFF", "0000FFFF", "FFFFFFFF", "00FFFFFF",
                     "FF0000FF", "008080FF", "000000FF", "FFFF00FF", "00FF00FF"],
            Cells:
            ["59284",
             "17306"],
            ColorsAfter: 10, Saves: 1),
    }.ToDictionary(c => c.Name);

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void PictureGivesItsPattern(string name)
    {
        var golden = Cases[name];
        using var harness = new AnalysisHarness();
        const int Id = 7;
        harness.WritePicture(Id, FixturePictures.FromArt(golden.Art));
        var meta = new PatternMeta(Id, "", golden.Width, golden.Height, golden.ColorsAmount);
        harness.LoadPreview(meta);

        var answer = harness.Analyse(meta);

        Assert.Equal(1, answer.Calls);
        var data = Assert.IsType<PatternData>(answer.Data);
        var palette = data.Palette.Select(FixturePictures.Hex).ToArray();
        var cells = CellsTopFirst(data);
        Assert.True(golden.Palette.SequenceEqual(palette) && golden.Cells.SequenceEqual(cells),
            $"palette [{string.Join(", ", palette.Select(p => $"\"{p}\""))}] cells [{string.Join(", ", cells.Select(c => $"\"{c}\""))}]");
        Assert.Equal((golden.Width, golden.Height), (data.Width, data.Height));
        Assert.Equal(golden.ColorsAfter ?? golden.ColorsAmount, meta.ColorsAmount);
        Assert.Equal(golden.Saves, harness.Library.Saves);
        Assert.Same(data, harness.Store.Saved[Id]);

        var retried = golden.ColorsAfter is not null;
        var mismatch = $"not the same amount of colors: {golden.ColorsAfter} and {golden.ColorsAmount}";
        var expectedLog = (retried ? new[] { mismatch, mismatch } : []).Concat(["quantization finished", "writting", "data saved"]);
        Assert.Equal(expectedLog, harness.AppLog.Messages);
    }

    // The grid as text, top row first like the art: '.' for an empty cell, else the colour id.
    private static string[] CellsTopFirst(PatternData data) =>
        Enumerable.Range(0, data.Height).Reverse()
            .Select(y => string.Concat(Enumerable.Range(0, data.Width).Select(x => data.GetPixel(x, y) switch
            {
                -1 => ".",
                var id => id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            })))
            .ToArray();

    private sealed record GoldenCase(
        string Name, int Width, int Height, int ColorsAmount, string[] Art, string[] Palette, string[] Cells,
        int? ColorsAfter = null, int Saves = 0);
}
