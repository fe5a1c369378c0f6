namespace Vostrel.Stitch.Shell;

/// <summary>How <see cref="GameStart"/> runs the game.</summary>
public sealed class GameStartOptions
{
    /// <summary>The persistent data folder.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The shipped seed catalogue the embedded backend is seeded from.</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The game's built-in resources (fonts, pictures, shaders, sounds).</summary>
    public string AssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Ends the run right after the first lobby frame has been drawn (the start-up benchmark).</summary>
    public bool QuitAfterLobby { get; init; }

    /// <summary>A link the game was started with (<c>--link URL</c>), checked once the backend answers.</summary>
    public string? Link { get; init; }

    public int WindowWidth { get; init; } = 600;

    public int WindowHeight { get; init; } = 960;
}
