/*
 * Carries a login's player and tells whether NewPlayer was set.
 */
namespace Vostrel.Stitch.Server.Storage;

public sealed record LoginOutcome(string PlayerId, string DisplayName, bool NewPlayer);
