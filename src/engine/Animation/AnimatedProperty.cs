namespace Vostrel.Engine.Animation;

/// <summary>What a track of an animator state changes; values are packed in a Vector4.</summary>
public enum AnimatedProperty
{
    /// <summary>Rectangle scale (x, y).</summary>
    Scale,

    /// <summary>Opacity (x): of the object's opacity group if it has one, else of its graphic.</summary>
    Opacity,

    /// <summary>Anchored position (x, y).</summary>
    AnchoredPosition,

    /// <summary>Size delta (x, y).</summary>
    SizeDelta,

    /// <summary>Graphic colour (r, g, b, a in 0-1).</summary>
    Color,

    /// <summary>Object active when x is above 0.5 (not interpolated).</summary>
    Active,
}
