using System.Numerics;

namespace Vostrel.Engine.Input;

/// <summary>
/// One finger in one frame. Positions are window pixels with the origin at the top-left corner.
/// <see cref="IsEmulated"/> marks the two fingers made up from a right or middle mouse drag.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, bool IsEmulated = false);
