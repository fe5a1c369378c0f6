namespace Vostrel.Stitch.Screen;

/// <summary>
/// The player's board options that the application root keeps: hold-to-draw (one pointer pans, a
/// still pointer held down draws) and restricted mode (a move to a cell already in view is skipped).
/// Setting one stores it at once.
/// </summary>
public interface IBoardModes
{
    bool OneHand { get; set; }

    bool Restricted { get; set; }
}
