namespace Vostrel.Engine.Tasks;

/// <summary>Yielded by a step-wise task to resume on the next frame (the same as yielding null).</summary>
public sealed class NextFrame
{
    private NextFrame()
    {
    }

    public static NextFrame Instance { get; } = new();
}
