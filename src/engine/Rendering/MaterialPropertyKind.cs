/*
 * Tells apart the five kinds of value a Material stores.
 */
namespace Vostrel.Engine.Rendering;

public enum MaterialPropertyKind
{
    Float,
    Int,
    Vector,
    Color,
    Texture,
}
