namespace Vostrel.Engine.Tasks;

/// <summary>Yielded by a step-wise task to resume on the first frame the condition is true (checked once per frame, from the next frame on).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}
