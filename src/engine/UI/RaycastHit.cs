using System.Numerics;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.UI;

/// <summary>An element under a point; <see cref="Depth"/> is its drawing order (higher is in front).</summary>
public readonly record struct RaycastHit(Graphic Graphic, SceneObject SceneObject, Vector2 WorldPosition, int Depth);
