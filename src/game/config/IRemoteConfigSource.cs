namespace Vostrel.Stitch.Config;

/// <summary>The remote configuration as configuration assets read it.</summary>
public interface IRemoteConfigSource
{
    /// <summary>True once this run's fetch has finished.</summary>
    bool FetchCompleted { get; }

    /// <summary>The value under a key, or an empty string.</summary>
    string GetString(string key);
}
