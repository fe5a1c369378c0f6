namespace Vostrel.Stitch.UI;

/// <summary>Font sizes of the visual language, in canvas units of the portrait 1080 x 1920 reference.</summary>
public static class TypeSize
{
    /// <summary>Big numbers and the loading screen's name.</summary>
    public const float Display = 96;

    /// <summary>Window and screen titles.</summary>
    public const float Title = 64;

    /// <summary>Section headings and main button labels.</summary>
    public const float Heading = 52;

    /// <summary>Body text and window messages.</summary>
    public const float Body = 48;

    /// <summary>Card captions, secondary buttons.</summary>
    public const float Label = 44;

    /// <summary>Counts, badges and hints.</summary>
    public const float Caption = 36;

    /// <summary>The smallest legible text; auto-shrinking text stops here.</summary>
    public const float Minimum = 30;

    /// <summary>Symbols drawn as text on icon buttons (?, ×, ⚙).</summary>
    public const float Icon = 72;
}
