/*
 * Selects how texture coordinates beyond 0-1 are sampled; TextureBase starts with Clamp.
 */
namespace Vostrel.Engine.Rendering;

public enum WrapMode
{
    Clamp,
    Repeat,
}
