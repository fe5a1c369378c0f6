using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.Rendering;

/// <summary>
/// One textured rectangle. <see cref="Pixels"/> is in target pixels with the origin top-left;
/// <see cref="Uv"/> is in texture fractions with the origin at the texture's bottom-left, and may
/// reach past 1 to tile a repeating texture. A null texture draws a flat colour.
/// </summary>
public readonly record struct QuadDraw(Rect Pixels, TextureBase? Texture, Rect Uv, Color32 Color, Material? Material, SceneObject? Source);
