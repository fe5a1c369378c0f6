/*
 * Answers settings from a dictionary the test fills; a missing key gives an empty string.
 */
using Vostrel.Stitch.Config;

namespace Vostrel.Stitch.Tests.Shell;

public sealed class FakeRemoteConfig : IRemoteConfigSource
{
    public Dictionary<string, string> Values { get; } = [];

    public bool FetchCompleted => true;

    public string GetString(string key) => Values.GetValueOrDefault(key, "");
}
