namespace Vostrel.Stitch.Screen;

/// <summary>Board options held in memory only: both off unless set.</summary>
public sealed class BoardModes : IBoardModes
{
    public bool OneHand { get; set; }

    public bool Restricted { get; set; }
}
