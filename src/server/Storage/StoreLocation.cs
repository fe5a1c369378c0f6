/*
 * Turns a store text into a kind with its target, and back into a text for display. TryParse
 * splits the text and builds the value through the two factories; Describe goes the other way,
 * leaving a PostgreSQL user and password out.
 */
namespace Vostrel.Stitch.Server.Storage;

/// <summary>Which store to use: "sqlite:FILE" or "postgres:CONNECTION STRING".</summary>
public sealed record StoreLocation(StoreKind Kind, string Target)
{
    public static StoreLocation Sqlite(string file) => new(StoreKind.Sqlite, file);

    public static StoreLocation Postgres(string connectionString) => new(StoreKind.Postgres, connectionString);

    /// <summary>
    /// Cuts at the first colon only, so "sqlite:C:\a.db" keeps "C:\a.db" as its target. On false,
    /// location is just an empty SQLite filler and error holds the reason.
    /// </summary>
    public static bool TryParse(string text, out StoreLocation location, out string error)
    {
        location = Sqlite("");
        error = "";
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        // Catches no colon (-1), an empty kind (0) and an empty target.
        if (colon <= 0 || colon == text.Length - 1)
        {
            error = "the store is written sqlite:FILE or postgres:CONNECTION";
            return false;
        }
        var kind = text[..colon];
        var target = text[(colon + 1)..];
        switch (kind)
        {
            case "sqlite":
                location = Sqlite(target);
                return true;
            case "postgres":
            case "postgresql":
                location = Postgres(target);
                return true;
            default:
                error = $"unknown store kind '{kind}': use sqlite or postgres";
                return false;
        }
    }

    /// <summary>A text safe for logs: the file for SQLite, host and database only for PostgreSQL.</summary>
    public string Describe()
    {
        if (Kind == StoreKind.Sqlite)
        {
            return "sqlite:" + Target;
        }
        try
        {
            var b = new Npgsql.NpgsqlConnectionStringBuilder(Target);
            return $"postgres:{b.Host}:{b.Port}/{b.Database}";
        }
        catch (ArgumentException)
        {
            return "postgres:(unreadable connection string)";
        }
    }

    /// <summary>
    /// Replaces the record's generated text, which would print Target whole, password included.
    /// </summary>
    public override string ToString() => Describe();
}
