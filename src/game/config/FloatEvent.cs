/*
 * Carries the unrounded float that FloatListener forwards on each Apply.
 */
namespace Vostrel.Stitch.Config;

public sealed class FloatEvent : ValueEvent<float>;
