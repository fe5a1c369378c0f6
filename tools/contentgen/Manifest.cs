namespace Vostrel.ContentGen;

/// <summary>Reads "manifest.tsv": a header line, then one tab-separated line per picture.</summary>
public static class Manifest
{
    public static readonly string[] Columns =
        ["category", "album", "unlock", "file", "title", "grid", "colors", "license", "attribution", "bytes", "source"];

    /// <summary>The rows in file order; every problem found goes to <paramref name="errors"/>.</summary>
    public static List<ManifestRow> Parse(string text, List<string> errors)
    {
        var rows = new List<ManifestRow>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (lines.Length == 0 || lines[0].Trim().Length == 0)
        {
            errors.Add("manifest: the header line is missing");
            return rows;
        }
        // Columns are found by name, so a manifest with reordered or extra columns still reads.
        var header = lines[0].Split('\t').Select(h => h.Trim().ToLowerInvariant()).ToList();
        var index = new int[Columns.Length];
        for (var c = 0; c < Columns.Length; c++)
        {
            index[c] = header.IndexOf(Columns[c]);
            if (index[c] < 0)
            {
                errors.Add($"manifest line 1: no column \"{Columns[c]}\"");
            }
        }
        if (index.Any(i => i < 0))
        {
            return rows;
        }
        for (var n = 1; n < lines.Length; n++)
        {
            if (lines[n].Trim().Length == 0)
            {
                continue;
            }
            var fields = lines[n].Split('\t');
            if (fields.Length != header.Count)
            {
                errors.Add($"manifest line {n + 1}: {fields.Length} fields, the header has {header.Count}");
                continue;
            }
            string F(int column) => Unquote(fields[index[column]].Trim());
            rows.Add(new ManifestRow(n + 1, F(0), F(1), F(2), F(3), F(4), F(5), F(6), F(7), F(8), F(9), F(10)));
        }
        return rows;
    }

    // Spreadsheets quote a field that holds a quote: "\"\"calla\"\" (c) ..." stands for "\"calla\" (c) ...".
    private static string Unquote(string field) =>
        field.Length >= 2 && field[0] == '"' && field[^1] == '"'
            ? field[1..^1].Replace("\"\"", "\"", StringComparison.Ordinal).Trim()
            : field;
}
