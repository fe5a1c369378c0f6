using Vostrel.Engine.Files;

namespace Vostrel.Stitch.Core.WorkFiles;

/// <summary>
/// The work files of the running game, through the store the application root set up for its
/// data folder. Everything here runs on the main thread.
/// </summary>
public static class WorkFileWork
{
    private static WorkFileStore? _store;

    /// <summary>The store in use: the application's data folder unless the root sets another.</summary>
    public static WorkFileStore Store
    {
        get => _store ??= new WorkFileStore(DataFolder.Path);
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void WriteFile<T>(T record, string folder, string name) => Store.WriteFile(record, folder, name);

    public static T? LoadFile<T>(string folder, string name) where T : class, new() => Store.LoadFile<T>(folder, name);

    public static void RemoveFile(string folder, string name) => Store.RemoveFile(folder, name);

    public static string GetFullPath(string folder, string name, string extension) => Store.GetFullPath(folder, name, extension);

    public static string GetDirectoryPath(string folder) => Store.GetDirectoryPath(folder);
}
