namespace Vostrel.Stitch.UI;

/// <summary>One back-key event per frame, shared by every panel that hears the key in that frame.</summary>
public static class BackKey
{
    private static long _frame = -1;
    private static CancelEventData _current = new();

    public static CancelEventData ForFrame(long frame)
    {
        if (frame != _frame)
        {
            _frame = frame;
            _current = new CancelEventData();
        }
        return _current;
    }
}
