using System.Text.Json.Nodes;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Backend;

/// <summary>
/// The backend's property sets as the client caches them for one data update: a set is requested
/// once however many ask, and the callbacks filed while it is on its way run when it arrives.
/// Main thread only.
/// </summary>
public sealed class PropertySets(BackendClient client, IAppLog log)
{
    private Dictionary<string, JsonObject?> _sets = [];
    private Dictionary<string, Dictionary<string, Action>> _waiting = [];

    /// <summary>
    /// A property of a set as a record. While the set is cached the record is parsed at once;
    /// otherwise null is returned, the set is requested and <paramref name="onResponse"/> is called
    /// when it arrives. Only the first callback filed for a property is kept.
    /// </summary>
    public T? Get<T>(string propertySetName, string propertyName, Action? onResponse) where T : class, new()
    {
        if (string.IsNullOrEmpty(propertySetName) || string.IsNullOrEmpty(propertyName))
        {
            return null;
        }
        var sets = _sets;
        if (sets.TryGetValue(propertySetName, out var set) && set is not null)
        {
            return Read<T>(set, propertySetName, propertyName);
        }
        var waiting = _waiting;
        if (onResponse is not null)
        {
            if (!waiting.TryGetValue(propertySetName, out var callbacks))
            {
                callbacks = new Dictionary<string, Action>(StringComparer.Ordinal);
                waiting[propertySetName] = callbacks;
            }
            callbacks.TryAdd(propertyName, onResponse);
        }
        if (sets.ContainsKey(propertySetName))
        {
            return null;
        }
        sets[propertySetName] = null;
        // The maps of this generation are captured: a set that arrives after a data update
        // dropped the cache fills the dropped maps, and the next read asks again.
        client.Deliver(
            client.PropertySetAsync(propertySetName),
            response =>
            {
                sets[propertySetName] = response.Properties ?? [];
                if (waiting.Remove(propertySetName, out var filed))
                {
                    foreach (var callback in filed.Values)
                    {
                        callback();
                    }
                }
            },
            response =>
            {
                sets.Remove(propertySetName);
                log.Log(response.ErrorsJson, LogType.Exception);
            });
        return null;
    }

    /// <summary>The set has arrived and is cached.</summary>
    public bool IsCached(string name) => _sets.TryGetValue(name, out var set) && set is not null;

    /// <summary>Drops every set and filed callback, so the next reads fetch the sets again.</summary>
    public void Clear()
    {
        _sets = [];
        _waiting = [];
    }

    private T? Read<T>(JsonObject set, string setName, string propertyName) where T : class, new()
    {
        if (!set.TryGetPropertyValue(propertyName, out var value) || value is null)
        {
            return null;
        }
        var json = value.ToJsonString();
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        if (!JsonRecords.TryFromJson<T>(json, out var record, out var error))
        {
            log.Log($"{setName}/{propertyName}: {error}", LogType.Exception);
            return null;
        }
        return record;
    }
}
