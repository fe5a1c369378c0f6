/*
 * Checks how the data folder is chosen from the command line, the environment and a default, in
 * that order of precedence. Resolve gets its arguments and a variable lookup passed in, so most
 * tests touch neither the real environment nor the disk. The last test uses Initialize, which sets
 * the path for the whole process.
 */
using Vostrel.Engine.Files;

namespace Vostrel.Engine.Tests.Files;

public sealed class DataFolderTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vostrel-data-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// A name that is not listed yields the default tuple, whose Value is null, just like an unset
    /// variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void Default_is_the_user_data_directory_plus_the_application_folder()
    {
        var path = DataFolder.Resolve([], Env(("XDG_DATA_HOME", "/home/p/.data")));
        Assert.Equal(Path.Combine("/home/p/.data", "Vostrel Stitch"), path);

        var fallback = DataFolder.Resolve([], Env());
        // The rest of this path depends on the machine, so only its last part and its being
        // absolute are checked.
        Assert.Equal("Vostrel Stitch", Path.GetFileName(fallback));
        Assert.True(Path.IsPathRooted(fallback));
    }

    [Fact]
    public void The_environment_variable_overrides_the_default_and_the_option_overrides_both()
    {
        var env = Env(("VOSTREL_DATA_DIR", "/srv/env-data"), ("XDG_DATA_HOME", "/home/p/.data"));

        Assert.Equal("/srv/env-data", DataFolder.Resolve([], env));
        Assert.Equal("/srv/option", DataFolder.Resolve(["--windowed", "--data", "/srv/option"], env));
        Assert.Equal("/srv/eq", DataFolder.Resolve(["--data=/srv/eq"], env));
        // When the option is repeated, the last one wins.
        Assert.Equal("/srv/second", DataFolder.Resolve(["--data", "/srv/first", "--data", "/srv/second"], env));
        Assert.Equal(Path.GetFullPath("relative/dir"), DataFolder.Resolve(["--data", "relative/dir"], env));
    }

    /// <summary>
    /// A following option is not taken as the folder, so "--data --windowed" fails as well.
    /// </summary>
    [Theory]
    [InlineData("--data")]
    [InlineData("--data=")]
    [InlineData("--data", "--windowed")]
    public void The_option_without_a_folder_is_a_clear_error(params string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(args, Env()));
        Assert.Contains("--data needs a folder", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Setting_the_path_creates_the_folders_on_demand_with_the_cache_beside_it()
    {
        var data = Path.Combine(_folder.FullName, "Player Data");
        DataFolder.Initialize(["--data", data]);

        // This must come before Path is read, because reading it creates the folder.
        Assert.False(Directory.Exists(data));
        Assert.Equal(data, DataFolder.Path);
        Assert.True(Directory.Exists(data));
        Assert.Equal(Path.Combine(_folder.FullName, "Player Data Cache"), DataFolder.CachePath);
        Assert.True(Directory.Exists(DataFolder.CachePath));
    }
}
