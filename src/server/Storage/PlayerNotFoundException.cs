/*
 * Signals that a player id matched nothing, quoting that id.
 */
namespace Vostrel.Stitch.Server.Storage;

public sealed class PlayerNotFoundException(string playerId) : Exception("no such player: " + playerId);
