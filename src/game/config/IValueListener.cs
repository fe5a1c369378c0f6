namespace Vostrel.Stitch.Config;

/// <summary>What a value asset calls when its value is raised.</summary>
public interface IValueListener<in T>
{
    void Apply(T value);
}
