/*
 * Tells which database engine a store location points to.
 */
namespace Vostrel.Stitch.Server.Storage;

public enum StoreKind
{
    Sqlite = 0,
    Postgres = 1,
}
