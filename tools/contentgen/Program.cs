/*
 * Turns the command line into a source and an output folder, hands both to ContentGenerator.Run,
 * and reports the result as console lines and an exit code. Problems go to standard error, the
 * list of files and the summary to standard output.
 */
using Vostrel.ContentGen;

const string usage = """
    contentgen [--source DIR] [--out DIR] [--check]

    Builds the content folder (pictures, catalogue, NOTICE) from DIR/manifest.tsv and its pictures.
      --source DIR  the folder with manifest.tsv (default: ../shared/content beside the repository)
      --out DIR     the content folder to write (default: content/ of the repository)
      --check       write nothing; exit 1 when the content folder differs from what would be written
    Exit codes: 0 done, 1 the manifest has problems (all are listed; nothing is written) or --check
    found differences, 2 wrong arguments.
    """;

string? source = null, output = null;
var check = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard sends a trailing "--source" without a value to the default case, which exits
        // with 2. The extra increment keeps the value from being read as an option.
        case "--source" when i + 1 < args.Length:
            source = args[++i];
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        case "--check":
            check = true;
            break;
        case "-h" or "--help":
            Console.WriteLine(usage);
            return 0;
        default:
            Console.Error.WriteLine($"contentgen: unknown argument \"{args[i]}\"");
            Console.Error.WriteLine(usage);
            return 2;
    }
}

// The working directory is tried first; the program's own folder serves when the tool is started
// from elsewhere.
var repository = FindRepository(Directory.GetCurrentDirectory()) ?? FindRepository(AppContext.BaseDirectory);
// The repository matters only when a folder was not given, so after this check it cannot be null
// where a default below uses it.
if ((source is null || output is null) && repository is null)
{
    Console.Error.WriteLine("contentgen: not inside the repository; give --source and --out");
    return 2;
}
source ??= Path.Combine(repository!, "..", "shared", "content");
output ??= Path.Combine(repository!, "content");
source = Path.GetFullPath(source);
output = Path.GetFullPath(output);

var result = ContentGenerator.Run(source, output, check);
if (result.Errors.Count > 0)
{
    foreach (var error in result.Errors)
    {
        Console.Error.WriteLine(error);
    }
    Console.Error.WriteLine($"contentgen: {result.Errors.Count} problem(s) in {source}; nothing was written");
    return 1;
}
// Content is read only after the error branch has returned, since the summary relies on it being
// present.
var content = result.Content!;
foreach (var file in result.Changed)
{
    Console.WriteLine((check ? "differs: " : "written: ") + file);
}
Console.WriteLine(
    $"contentgen: {content.Structure.categories.Count} categories, {content.Structure.albums.Count} albums, "
    + $"{content.Patterns.patternsMeta.Count} pictures; {result.Changed.Count} file(s) {(check ? "differ" : "changed")} in {output}");
// Differences fail the run only with --check; a normal run that changed files still returns 0.
return check && result.Changed.Count > 0 ? 1 : 0;

// Climbs from start to the file system root and returns the nearest folder holding Vostrel.slnx,
// or null when there is none.
static string? FindRepository(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Vostrel.slnx")))
        {
            return dir.FullName;
        }
    }
    return null;
}
