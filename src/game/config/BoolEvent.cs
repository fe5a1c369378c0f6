/*
 * Carries the bool, or its negation, that BoolListener forwards on each Apply.
 */
namespace Vostrel.Stitch.Config;

public sealed class BoolEvent : ValueEvent<bool>;
