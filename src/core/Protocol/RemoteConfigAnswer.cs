namespace Vostrel.Stitch.Core.Protocol;

/// <summary>Remote configuration: string values by key (JSON records are JSON text).</summary>
public sealed class RemoteConfigAnswer
{
    public bool hasErrors;

    public Dictionary<string, string> values = new(StringComparer.Ordinal);
}
