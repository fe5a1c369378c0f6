/*
 * Carries a logged-in player's id, session token and device id.
 */
namespace Vostrel.Stitch.Server.Tests.Support;

public sealed record TestPlayer(string Id, string Token, string DeviceId);
