namespace Vostrel.Engine.Files;

/// <summary>
/// The application's data folder (work files, logs, pictures) and its cache folder. By default the
/// user's data directory + "Vostrel Stitch"; the environment variable <c>VOSTREL_DATA_DIR</c> or
/// the command-line option <c>--data DIR</c> (which wins) chooses another. Folders are created
/// when first asked for.
/// </summary>
public static class DataFolder
{
    public const string ApplicationFolderName = "Vostrel Stitch";
    public const string EnvironmentVariable = "VOSTREL_DATA_DIR";
    public const string Option = "--data";

    private static readonly Lock Gate = new();
    private static string? _path;
    private static string? _cachePath;

    /// <summary>
    /// The data folder, as an absolute path; created if missing. Set it to point the application
    /// (or a test) elsewhere; setting it also moves the cache folder beside it.
    /// </summary>
    public static string Path
    {
        get
        {
            string path;
            lock (Gate)
            {
                path = _path ??= Resolve([]);
            }

            Directory.CreateDirectory(path);
            return path;
        }

        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            lock (Gate)
            {
                _path = System.IO.Path.GetFullPath(value);
                _cachePath = null;
            }
        }
    }

    /// <summary>The cache folder: a sibling of the data folder named "<i>data folder</i> Cache"; created if missing.</summary>
    public static string CachePath
    {
        get
        {
            var data = Path;
            string cache;
            lock (Gate)
            {
                cache = _cachePath ??= CacheBeside(data);
            }

            Directory.CreateDirectory(cache);
            return cache;
        }
    }

    /// <summary>Chooses the data folder from the command line and environment and makes it <see cref="Path"/>.</summary>
    public static string Initialize(string[] args)
    {
        var path = Resolve(args);
        Path = path;
        return path;
    }

    /// <summary>Works out the data folder from the command line and the process environment, without creating it.</summary>
    /// <exception cref="ArgumentException"><c>--data</c> is given without a folder.</exception>
    public static string Resolve(string[] args) => Resolve(args, Environment.GetEnvironmentVariable);

    /// <summary>Works out the data folder from the command line and the given environment lookup.</summary>
    /// <exception cref="ArgumentException"><c>--data</c> is given without a folder.</exception>
    public static string Resolve(string[] args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);

        if (FindOption(args) is { } fromOption)
        {
            return System.IO.Path.GetFullPath(fromOption);
        }

        if (environment(EnvironmentVariable) is { Length: > 0 } fromEnvironment && !string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return System.IO.Path.GetFullPath(fromEnvironment);
        }

        return System.IO.Path.Combine(UserDataRoot(environment), ApplicationFolderName);
    }

    private static string? FindOption(string[] args)
    {
        string? found = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == Option)
            {
                if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"{Option} needs a folder, as in: {Option} /path/to/folder", nameof(args));
                }

                found = args[++i];
            }
            else if (arg.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                var value = arg[(Option.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value))
                {
                    throw new ArgumentException($"{Option} needs a folder, as in: {Option} /path/to/folder", nameof(args));
                }

                found = value;
            }
        }

        // The last occurrence wins, as with most command-line tools.
        return found;
    }

    private static string UserDataRoot(Func<string, string?> environment)
    {
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && System.IO.Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(local) ? AppContext.BaseDirectory : local;
    }

    private static string CacheBeside(string data)
    {
        var trimmed = System.IO.Path.TrimEndingDirectorySeparator(data);
        var parent = System.IO.Path.GetDirectoryName(trimmed);
        var name = System.IO.Path.GetFileName(trimmed);
        return parent is null || name.Length == 0
            ? System.IO.Path.Combine(trimmed, "Cache")
            : System.IO.Path.Combine(parent, name + " Cache");
    }
}
