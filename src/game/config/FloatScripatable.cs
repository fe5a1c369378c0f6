namespace Vostrel.Stitch.Config;

/// <summary>A shared float; never persisted, and every write is raised, also an unchanged one.</summary>
public sealed class FloatScripatable(string name, float value = 0f) : ScriptableValue<float>(name)
{
    private float _value = value;

    public override float Value
    {
        get => _value;
        set
        {
            _value = value;
            Raise();
        }
    }
}
