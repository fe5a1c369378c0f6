namespace Vostrel.Stitch.Config;

/// <summary>The backend's property sets as configuration assets read them.</summary>
public interface IBackendPropertySource
{
    /// <summary>
    /// The property parsed as a record when its set is cached; otherwise null, and the set is
    /// requested and <paramref name="onResponse"/> is called once when it arrives.
    /// </summary>
    T? GetProperty<T>(string propertySetName, string propertyName, Action? onResponse) where T : class, new();
}
