namespace Vostrel.Stitch.Server.Storage;

public static class BackendStores
{
    /// <summary>Creates the store a location names; the schema is made by <see cref="IBackendStore.InitializeAsync"/>.</summary>
    public static IBackendStore Open(StoreLocation location) => location.Kind switch
    {
        StoreKind.Sqlite => new SqliteStore(location.Target),
        StoreKind.Postgres => new PostgresStore(location.Target),
        _ => throw new ArgumentOutOfRangeException(nameof(location)),
    };
}
