using System.Numerics;

namespace Vostrel.Engine.Animation;

/// <summary>A value at a time (seconds from the state's start).</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);
