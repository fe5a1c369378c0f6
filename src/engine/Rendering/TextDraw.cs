using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.Rendering;

/// <summary>One line of text; <see cref="Position"/> is the line's top-left corner in target pixels and <see cref="Size"/> its pixel height.</summary>
public readonly record struct TextDraw(Font? Font, string Text, Vector2 Position, float Size, Color32 Color, SceneObject? Source);
