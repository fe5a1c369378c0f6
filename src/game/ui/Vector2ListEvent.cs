using System.Numerics;
using Vostrel.Stitch.Config;

namespace Vostrel.Stitch.UI;

/// <summary>An event with a list of 2D vectors, such as the cells a drawing drag crossed; the list belongs to the sender and is valid during the call.</summary>
public sealed class Vector2ListEvent : ValueEvent<IReadOnlyList<Vector2>>;
