using Vostrel.ArtGen;

// Writes the game's generated artwork into src/game/assets (or the folder given as the first
// argument). The output is deterministic, so regenerating leaves an unchanged tree unchanged.
var output = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultOutput();
var font = Path.Combine(output, "fonts", "DejaVuSans-Bold.ttf");
if (!File.Exists(font))
{
    Console.Error.WriteLine($"artgen: the font {font} is missing; it ships with the assets.");
    return 1;
}

var written = new List<string>();
written.AddRange(GlyphArt.Write(output, font));
written.AddRange(StitchArt.Write(output));
written.AddRange(IconArt.Write(output));
written.AddRange(SoundArt.Write(output));
written.AddRange(MusicArt.Write(output));
written.AddRange(SplashArt.Write(output, font));
Console.WriteLine($"artgen: {written.Count} files written under {output}");
return 0;

static string DefaultOutput()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Vostrel.slnx")))
        {
            return Path.Combine(dir.FullName, "src", "game", "assets");
        }
    }

    throw new DirectoryNotFoundException("Run artgen inside the repository or pass the assets folder.");
}
