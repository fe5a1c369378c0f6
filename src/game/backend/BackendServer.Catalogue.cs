using System.Text.Json.Nodes;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Backend;

public sealed partial class BackendServer
{
    /// <summary>
    /// A property of a backend property set as a record. While the set is cached the record is
    /// parsed at once; otherwise null is returned, the set is requested (once, however many ask)
    /// and <paramref name="onResponse"/> is called when it arrives. Only the first callback filed
    /// for a property is kept.
    /// </summary>
    public static T? GetProperty<T>(string propertySetName, string propertyName, Action? onResponse) where T : class, new()
    {
        if (instance is not { } server || !server.Initialized || !server._client.IsAvailable
            || string.IsNullOrEmpty(propertySetName) || string.IsNullOrEmpty(propertyName))
        {
            return null;
        }
        var configs = server._configs;
        if (configs.TryGetValue(propertySetName, out var set) && set is not null)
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
                server._log.Log($"{propertySetName}/{propertyName}: {error}", LogType.Exception);
                return null;
            }
            return record;
        }
        var waiting = server._onConfigLoaded;
        if (onResponse is not null)
        {
            if (!waiting.TryGetValue(propertySetName, out var callbacks))
            {
                callbacks = new Dictionary<string, Action>(StringComparer.Ordinal);
                waiting[propertySetName] = callbacks;
            }
            callbacks.TryAdd(propertyName, onResponse);
        }
        if (configs.ContainsKey(propertySetName))
        {
            return null;
        }
        configs[propertySetName] = null;
        var client = server._client;
        // The maps of this generation are captured: a set that arrives after a data update
        // dropped the cache fills the dropped maps, and the next read asks again.
        client.Deliver(
            client.PropertySetAsync(propertySetName),
            response =>
            {
                configs[propertySetName] = response.Properties ?? [];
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
                configs.Remove(propertySetName);
                server._log.Log(response.ErrorsJson, LogType.Exception);
            });
        return null;
    }

    internal bool HasCachedSet(string name) => _configs.TryGetValue(name, out var set) && set is not null;

    /// <summary>A catalogue event without attributes whose script data is the whole record.</summary>
    public static void LoadData<T>(string eventKey, Action<T>? successResponse, Action<string>? failed) where T : new()
    {
        if (instance is not { } server)
        {
            return;
        }
        var client = server._client;
        client.Deliver(
            client.LogEventAsync(new LogEventRequest { eventKey = eventKey }),
            response =>
            {
                try
                {
                    var record = JsonRecords.FromJson<T>(ScriptDataText(response));
                    successResponse?.Invoke(record);
                }
                catch (Exception e)
                {
                    server._log.Log(e.Message, LogType.Exception);
                }
            },
            response =>
            {
                server.ShowConnectionProblem();
                server._log.Log($"LoadData {typeof(T).Name}:{response.ErrorsJson}", LogType.Exception);
                failed?.Invoke(response.JSONString);
            });
    }

    /// <summary>Catalogue entries for the given pattern ids, sent as the int list "patternsIds" in this order.</summary>
    public static void LoadMissingMeta<T>(string eventKey, IReadOnlyList<int> ids, Action<T>? successResponse, Action<string>? failed) where T : new()
    {
        ArgumentNullException.ThrowIfNull(ids);
        if (instance is not { } server)
        {
            return;
        }
        var client = server._client;
        client.Deliver(
            client.LogEventAsync(new LogEventRequest { eventKey = eventKey }.SetIntList("patternsIds", ids)),
            response =>
            {
                try
                {
                    var record = JsonRecords.FromJson<T>(ScriptDataText(response));
                    successResponse?.Invoke(record);
                }
                catch (Exception e)
                {
                    server._log.Log($"LoadMissingMeta {typeof(T).Name}: {e.Message}", LogType.Error);
                }
            },
            response =>
            {
                server.ShowConnectionProblem();
                server._log.Log(response.JSONString, LogType.Log);
                failed?.Invoke(response.JSONString);
            });
    }

    /// <summary>A whole property set, uncached; <paramref name="failed"/> runs when the backend cannot answer.</summary>
    public static void GetPropertySet(string name, Action<System.Text.Json.Nodes.JsonObject>? responseAction, Action? failed)
    {
        if (instance is not { } server)
        {
            failed?.Invoke();
            return;
        }
        var client = server._client;
        client.Deliver(
            client.PropertySetAsync(name),
            response => responseAction?.Invoke(response.Properties ?? []),
            response =>
            {
                server._log.Log(response.ErrorsJson, LogType.Exception);
                failed?.Invoke();
            });
    }

    /// <summary>The promotions of the property set "Promos"; <paramref name="responseAction"/> runs once with all of them.</summary>
    public static void GetPromos(Action<PromoList>? responseAction, Action? failed)
    {
        if (instance is not { } server)
        {
            return;
        }
        var client = server._client;
        client.Deliver(
            client.PropertySetAsync("Promos"),
            response =>
            {
                var list = new PromoList();
                foreach (var (name, value) in response.Properties ?? [])
                {
                    if (value is not JsonObject promo)
                    {
                        continue;
                    }
                    if (!JsonRecords.TryFromJson<PromoData>(promo.ToJsonString(), out var data, out var error))
                    {
                        server._log.Log($"promo {name}: {error}", LogType.Exception);
                        continue;
                    }
                    if (promo.TryGetPropertyValue("meta", out var meta) && meta is not null)
                    {
                        data.jsonString = meta.ToJsonString();
                    }
                    list.promos.Add(data);
                }
                responseAction?.Invoke(list);
            },
            response =>
            {
                server._log.Log($"Faild to get promos{response.ErrorsJson}", LogType.Exception);
                failed?.Invoke();
            });
    }

    /// <summary>Puts the player into an audience segment; <paramref name="actionResponse"/> runs on every answer.</summary>
    public static void SetSegment(string aBTesting, string storeType, Action? actionResponse)
    {
        if (instance is not { } server)
        {
            return;
        }
        var client = server._client;
        var request = new LogEventRequest { eventKey = EventKeys.SetSegment }
            .SetString("segmentType", aBTesting)
            .SetString("segmentValue", storeType);
        client.Deliver(client.LogEventAsync(request), response =>
        {
            if (response.HasErrors)
            {
                server._log.Log(response.ErrorsJson, LogType.Warning);
            }
            try
            {
                actionResponse?.Invoke();
            }
            catch (Exception)
            {
                server._log.Log(response.ErrorsJson, LogType.Warning);
            }
        });
    }

    private static string ScriptDataText(BackendResponse response) =>
        response.ScriptData?.ToJsonString() ?? throw new FormatException($"{response.RequestId}: the answer carries no script data");
}
