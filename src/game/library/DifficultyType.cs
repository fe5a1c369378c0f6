using Vostrel.Engine.Pictures;

namespace Vostrel.Stitch.Library;

/// <summary>A size class of patterns: the name shown on the card, its colour, and the area (cells) it stays below.</summary>
public sealed record DifficultyType(string FullName, Color32 color, int MaxArea)
{
    /// <summary>The class of a pattern of this many cells: the smallest bound above the area; on equal bounds the later one.</summary>
    public static DifficultyType? For(IReadOnlyList<DifficultyType> types, long area)
    {
        DifficultyType? best = null;
        foreach (var type in types)
        {
            if (area < type.MaxArea && (best is null || type.MaxArea <= best.MaxArea))
            {
                best = type;
            }
        }
        return best;
    }
}
