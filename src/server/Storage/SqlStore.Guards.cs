namespace Vostrel.Stitch.Server.Storage;

// Reads that guard a script's decision from outside its transaction.
public abstract partial class SqlStore
{
    public async Task<bool> PlayerExistsAsync(string playerId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, "SELECT 1 FROM players WHERE id = @p", ("p", playerId));
        return await command.ExecuteScalarAsync(ct) is not (null or DBNull);
    }
}
