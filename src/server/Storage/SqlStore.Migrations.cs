using Vostrel.Stitch.Server.Auth;

namespace Vostrel.Stitch.Server.Storage;

// Changes to the rows of a store made by an older version of the service, run once at start in
// the transaction that creates the schema.
public abstract partial class SqlStore
{
    private async Task MigrateAsync(WriteScope scope, int from, CancellationToken ct)
    {
        if (from < 2)
        {
            await ClearDeviceIdNamesAsync(scope, ct);
            await KeyPromotionLinksOnTheirIdAsync(scope, ct);
        }
        // Version 3 only added tables (support messages, push tokens), which the schema's own
        // statements create; no row of an older store changes.
        if (from < 4)
        {
            // Every balance counts its changes; the player's wallet version is their sum.
            var columnCount = Kind == StoreKind.Postgres
                ? "SELECT COUNT(*) FROM information_schema.columns WHERE table_name = 'balances' AND column_name = 'version' AND table_schema = current_schema()"
                : "SELECT COUNT(*) FROM pragma_table_info('balances') WHERE name = 'version'";
            if (ReadLong((await ScalarAsync(scope, columnCount, ct))!) == 0)
            {
                await ExecuteAsync(scope, "ALTER TABLE balances ADD COLUMN version BIGINT NOT NULL DEFAULT 0", ct);
            }
        }
    }

    // Logins used to keep the device id, the login secret, as the display name. The store holds
    // only the device's hash, so a name is a device id when it hashes to that.
    private static async Task ClearDeviceIdNamesAsync(WriteScope scope, CancellationToken ct)
    {
        var clear = new List<string>();
        await using (var command = Command(scope.Connection, scope.Transaction,
            "SELECT id, device_hash, display_name FROM players WHERE display_name <> ''"))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                if (reader.GetString(1) == Hex(SessionTokens.DeviceHash(reader.GetString(2))))
                {
                    clear.Add(reader.GetString(0));
                }
            }
        }
        foreach (var id in clear)
        {
            await ExecuteAsync(scope, "UPDATE players SET display_name = '' WHERE id = @p", ct, ("p", id));
        }
    }

    // A promotion link was marked used under the type the client sent, so every new type paid
    // again. It is marked under its kind now: one mark per promotion, whatever types claimed it.
    private static async Task KeyPromotionLinksOnTheirIdAsync(WriteScope scope, CancellationToken ct)
    {
        await ExecuteAsync(scope,
            $"""
            INSERT INTO links_used (player_id, link_type, link_id, created_at)
            SELECT player_id, '{LinkKinds.Promotion}', link_id, MIN(created_at) FROM links_used
            WHERE link_type NOT IN ('{LinkKinds.Invite}', '{LinkKinds.Promotion}')
            GROUP BY player_id, link_id
            ON CONFLICT (player_id, link_type, link_id) DO NOTHING
            """, ct);
        await ExecuteAsync(scope,
            $"DELETE FROM links_used WHERE link_type NOT IN ('{LinkKinds.Invite}', '{LinkKinds.Promotion}')", ct);
    }
}
