/*
 * Carries the time stamp that DateTimeListener forwards on each Apply.
 */
namespace Vostrel.Stitch.Config;

public sealed class DateTimeEvent : ValueEvent<DateTime>;
