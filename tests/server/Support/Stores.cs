namespace Vostrel.Stitch.Server.Tests.Support;

/// <summary>The stores a store-dependent test runs on: SQLite always, PostgreSQL whenever the run names a server.</summary>
public static class Stores
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static IEnumerable<string> All => TestPostgres.Configured ? [Sqlite, Postgres] : [Sqlite];

    public static TheoryData<string> Data
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var s in All)
            {
                data.Add(s);
            }
            return data;
        }
    }

    /// <summary>Every case of a table on every store.</summary>
    public static TheoryData<string, T> Cross<T>(IEnumerable<T> cases)
    {
        var data = new TheoryData<string, T>();
        foreach (var s in All)
        {
            foreach (var c in cases)
            {
                data.Add(s, c);
            }
        }
        return data;
    }
}
