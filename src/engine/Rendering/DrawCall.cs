using Vostrel.Engine.Pictures;
using Vostrel.Engine.Scene;

namespace Vostrel.Engine.Rendering;

/// <summary>A call the headless renderer recorded: a quad or a line of text, with the clip in force.</summary>
public sealed record DrawCall(
    string Kind,
    Rect Pixels,
    Color32 Color,
    TextureBase? Texture,
    Material? Material,
    string? Text,
    SceneObject? Source,
    Rect? Clip,
    RenderTarget? Target);
