using System.Numerics;
using Vostrel.Stitch.Config;

namespace Vostrel.Stitch.UI;

/// <summary>An event with a 2D vector, such as the fractional cell of a tap on the board.</summary>
public sealed class Vector2Event : ValueEvent<Vector2>;
