namespace Vostrel.Stitch.Modules;

/// <summary>The root of one run of the game: it owns the run's modules and the objects they serve.</summary>
public interface IRunRoot
{
    /// <summary>The run's service of that type (a module of either group, or an object the run provided), or none.</summary>
    T? Find<T>() where T : class;
}
