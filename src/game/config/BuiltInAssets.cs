namespace Vostrel.Stitch.Config;

/// <summary>The assets that ship with the game and exist once per run.</summary>
public static class BuiltInAssets
{
    /// <summary>The clock the root sets to the current UTC time once a second.</summary>
    public static DateTimeScriptable CurrentTime { get; } = new(DateTimeScriptable.CurrentTimeName);
}
