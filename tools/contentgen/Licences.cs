using System.Text.RegularExpressions;

namespace Vostrel.ContentGen;

/// <summary>What a manifest licence demands of NOTICE.</summary>
public static partial class Licences
{
    public static readonly LicenceText CcBy4 = new("CC-BY-4.0", "Creative Commons Attribution 4.0 International", "CC-BY-4.0.txt");
    public static readonly LicenceText CcBySa3 = new("CC-BY-SA-3.0", "Creative Commons Attribution-ShareAlike 3.0 Unported", "CC-BY-SA-3.0.txt");
    public static readonly LicenceText Apache2 = new("Apache-2.0", "Apache License, Version 2.0", "Apache-2.0.txt");
    public static readonly LicenceText Mit = new("MIT", "MIT License", "MIT.txt");
    public static readonly LicenceText Gpl3 = new("GPL-3.0", "GNU General Public License, version 3", "GPL-3.0.txt");
    public static readonly LicenceText Cc0 = new("CC0-1.0", "Creative Commons CC0 1.0 Universal", "CC0-1.0.txt");

    /// <summary>The order the texts appear in NOTICE.</summary>
    public static readonly LicenceText[] All = [CcBy4, CcBySa3, Apache2, Mit, Gpl3, Cc0];

    /// <summary>
    /// Reads a licence column such as "CC-BY-4.0", "PD" or "PD-art (GCompris: GPL-3.0+)": the
    /// part before the brackets is the picture's licence; a licence named inside the brackets
    /// covers the copy it was taken from and needs its text too. False for a licence this tool
    /// does not know, so no picture ships with terms nobody read.
    /// </summary>
    public static bool TryResolve(string license, out List<LicenceText> texts, out bool publicDomain)
    {
        texts = [];
        publicDomain = false;
        var open = license.IndexOf('(', StringComparison.Ordinal);
        var main = (open < 0 ? license : license[..open]).Trim();
        var remark = open < 0 ? "" : license[open..];
        switch (main.ToUpperInvariant())
        {
            case "CC-BY-4.0":
                texts.Add(CcBy4);
                break;
            case "CC-BY-SA-3.0":
                texts.Add(CcBySa3);
                break;
            case "APACHE-2.0":
                texts.Add(Apache2);
                break;
            case "MIT":
                texts.Add(Mit);
                break;
            case "CC0":
            case "CC0-1.0":
                texts.Add(Cc0);
                break;
            case "PD":
            case "PD-ART":
                publicDomain = true;
                break;
            default:
                return false;
        }
        foreach (Match token in LicenceToken().Matches(remark))
        {
            var extra = token.Value.ToUpperInvariant() switch
            {
                var t when t.StartsWith("GPL-3", StringComparison.Ordinal) => Gpl3,
                var t when t.StartsWith("CC-BY-SA-3", StringComparison.Ordinal) => CcBySa3,
                var t when t.StartsWith("CC-BY-4", StringComparison.Ordinal) => CcBy4,
                var t when t.StartsWith("APACHE-2", StringComparison.Ordinal) => Apache2,
                "MIT" => Mit,
                var t when t.StartsWith("CC0", StringComparison.Ordinal) => Cc0,
                _ => null,
            };
            if (extra is not null && !texts.Contains(extra))
            {
                texts.Add(extra);
            }
        }
        return true;
    }

    /// <summary>The copyright holder named in a credit such as "Fluent Emoji (c) Microsoft Corporation, MIT License".</summary>
    public static string? CopyrightHolder(string attribution)
    {
        var match = Holder().Match(attribution);
        return match.Success ? match.Groups[1].Value.Trim() : null;
    }

    [GeneratedRegex(@"[A-Za-z0-9.+\-]+")]
    private static partial Regex LicenceToken();

    [GeneratedRegex(@"(?:\(c\)|©|Copyright)\s*([^,;]+)", RegexOptions.IgnoreCase)]
    private static partial Regex Holder();
}
