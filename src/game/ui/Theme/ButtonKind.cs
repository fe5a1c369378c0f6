namespace Vostrel.Stitch.UI;

/// <summary>The kinds of button of the visual language.</summary>
public enum ButtonKind
{
    /// <summary>The one main action of a screen or window: filled with the primary colour.</summary>
    Primary,

    /// <summary>Other actions: a quiet filled surface with text in the text colour.</summary>
    Secondary,

    /// <summary>A round button with a symbol or a picture: back, help, settings, close.</summary>
    Icon,

    /// <summary>A small toggle or option on a soft wash of the primary colour.</summary>
    Chip,

    /// <summary>An action that takes something away.</summary>
    Danger,

    /// <summary>An action that completes or confirms a gain: unlock, claim, use.</summary>
    Success,
}
