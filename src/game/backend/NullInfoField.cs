namespace Vostrel.Stitch.Backend;

/// <summary>Shows nothing; used until the pop-up queue exists.</summary>
public sealed class NullInfoField : IInfoField
{
    public static readonly NullInfoField Instance = new();

    public void ShowInfoField(string text, float seconds)
    {
    }
}
