/*
 * Turns rows of characters into pictures through Legend, and colours into the hex text in which
 * expected palettes are written, so a test's input and result can be compared by eye.
 */
using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Core.Tests.Analysis;

/// <summary>Tiny pictures drawn as text, top row first like a decoded file; '.' is fully transparent.</summary>
internal static class FixturePictures
{
    /// <summary>
    /// Keys are case-sensitive: 'R' and 'r' are different reds. Only '.' has an alpha below 255.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, Color32> Legend = new Dictionary<char, Color32>
    {
        ['.'] = new(0, 0, 0, 0),
        ['R'] = new(220, 30, 30, 255),
        ['B'] = new(30, 60, 200, 255),
        ['G'] = new(40, 170, 60, 255),
        ['Y'] = new(240, 220, 40, 255),
        ['W'] = new(255, 255, 255, 255),
        ['K'] = new(0, 0, 0, 255),
        // Two close shades each, so four colours are asked to hold eight.
        ['r'] = new(200, 20, 20, 255),
        ['s'] = new(208, 24, 24, 255),
        ['g'] = new(20, 160, 40, 255),
        ['h'] = new(24, 168, 44, 255),
        ['b'] = new(20, 40, 200, 255),
        ['c'] = new(24, 44, 208, 255),
        ['y'] = new(230, 210, 30, 255),
        ['z'] = new(238, 218, 34, 255),
        // Ten well separated colours.
        ['0'] = new(255, 0, 0, 255),
        ['1'] = new(0, 255, 0, 255),
        ['2'] = new(0, 0, 255, 255),
        ['3'] = new(255, 255, 0, 255),
        ['4'] = new(0, 255, 255, 255),
        ['5'] = new(255, 0, 255, 255),
        ['6'] = new(0, 0, 0, 255),
        ['7'] = new(255, 255, 255, 255),
        ['8'] = new(128, 64, 0, 255),
        ['9'] = new(0, 128, 128, 255),
    };

    /// <summary>
    /// The first row sets the width, so at least one row is needed and the others should match its
    /// length; a longer one would write past the width. A character outside Legend throws.
    /// </summary>
    public static Picture FromArt(params string[] rowsTopFirst)
    {
        var picture = new Picture(rowsTopFirst[0].Length, rowsTopFirst.Length);
        for (var y = 0; y < rowsTopFirst.Length; y++)
        {
            for (var x = 0; x < rowsTopFirst[y].Length; x++)
            {
                picture.SetPixel(x, y, Legend[rowsTopFirst[y][x]]);
            }
        }

        return picture;
    }

    /// <summary>
    /// Two upper-case digits per channel, alpha last: 'B' (30, 60, 200, 255) becomes 1E3CC8FF.
    /// </summary>
    public static string Hex(Color32 c) => $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}";
}
