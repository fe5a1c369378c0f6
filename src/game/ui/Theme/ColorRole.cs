namespace Vostrel.Stitch.UI;

/// <summary>
/// The named colours of the game's visual language. Screens ask for a role, never for a value, so
/// a style can change every screen at once.
/// </summary>
public enum ColorRole
{
    /// <summary>Behind everything: the lobby's and the stitching screen's backdrop.</summary>
    Background,

    /// <summary>Bars, cards, panels and window bodies.</summary>
    Surface,

    /// <summary>A surface set back from its surroundings: card backdrops, quiet buttons.</summary>
    SurfaceSunken,

    /// <summary>The main action and the selected state.</summary>
    Primary,

    /// <summary>A light wash of the primary colour: chips, icon buttons, highlights.</summary>
    PrimarySoft,

    /// <summary>A second, calm colour for information (window headers of plain messages, video offers).</summary>
    Accent,

    /// <summary>Body text and titles.</summary>
    Text,

    /// <summary>Secondary text: captions, counts, hints.</summary>
    MutedText,

    /// <summary>Text and icons drawn on the primary, accent, danger and success colours.</summary>
    OnPrimary,

    /// <summary>Mistakes, errors, destructive actions.</summary>
    Danger,

    /// <summary>Done, owned, confirmed.</summary>
    Success,

    /// <summary>Something in progress or worth a look: the "hot" badge, the booster shop.</summary>
    Warning,

    /// <summary>Coins and rewards.</summary>
    Coin,

    /// <summary>The veil behind a window.</summary>
    Scrim,

    /// <summary>What stands in for a picture not yet revealed.</summary>
    Hidden,

    /// <summary>The progress bar's empty track, dividers.</summary>
    Track,

    /// <summary>A switch or option that is off: a quiet fill under text in <see cref="OnPrimary"/>.</summary>
    Neutral,
}
