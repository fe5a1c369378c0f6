using System.Text.Json.Serialization;
using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Core.Records;

/// <summary>A pattern's catalogue entry and the bookkeeping kept beside its progress.</summary>
public sealed class PatternMeta
{
    /// <summary>The library thumbnail must be redrawn.</summary>
    public bool Updated;

    public bool ProgressChecked;

    public PatternStates patternState;

    /// <summary>Boosters used on this pattern; only Shields, Cleaners and Bombs are counted.</summary>
    public Wallet boostersUsed = new();

    /// <summary>Seconds spent on the stitching screen with this pattern, over every visit.</summary>
    public float timeSpendInPattern;

    /// <summary>The pattern id; also its folder name and the short code of its picture.</summary>
    public int PatternId;

    public string Category = "";

    /// <summary>When the pattern was last opened for play, as local-time ticks (100 ns since 0001-01-01).</summary>
    public long LastModified;

    /// <summary>The picture is not shown in lists until the pattern is completed.</summary>
    public bool Hidden;

    public int Width;

    public int Height;

    /// <summary>Colours the picture is reduced to; equals the palette length after analysis.</summary>
    public int ColorsAmount;

    /// <summary>Made by the player from a photo; belongs to the album "Custom".</summary>
    public bool IsCustom;

    public PatternMeta()
    {
    }

    public PatternMeta(int id, string category, int width, int height, int colorsAmount)
    {
        PatternId = id;
        Category = category;
        Width = width;
        Height = height;
        ColorsAmount = colorsAmount;
        Updated = true;
        patternState = PatternStates.Clear;
        boostersUsed = new Wallet();
    }

    /// <summary>A copy that later changes to this entry leave as it is (for a save written meanwhile).</summary>
    public PatternMeta Copy()
    {
        var copy = (PatternMeta)MemberwiseClone();
        copy.boostersUsed = boostersUsed.Clone();
        return copy;
    }

    [JsonIgnore]
    public PatternStates PatternState
    {
        get => patternState;
        set => patternState = value;
    }
}
