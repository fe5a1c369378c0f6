/*
 * Closes the generic event over int for IntListener to forward values.
 */
namespace Vostrel.Stitch.Config;

public sealed class IntEvent : ValueEvent<int>;
