/*
 * Fetches catalogue records and promotions and sets the player's audience segment, handing results
 * over only through callbacks, since the methods return nothing. Each method starts a request on
 * the client and gives the pending answer to Deliver together with its handlers. LoadData and
 * LoadMissingMeta turn the answer's script data into a record by way of ScriptDataText, while
 * GetPromos builds its list from a property set. SetSegment has one handler that tells success
 * from failure by HasErrors.
 */
using System.Text.Json.Nodes;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Backend;

public sealed partial class BackendServer
{
    /// <summary>A catalogue event without attributes whose script data is the whole record.</summary>
    public void LoadData<T>(string eventKey, Action<T>? successResponse, Action<string>? failed) where T : new()
    {
        // Read once, so the request and its delivery use the same client.
        var client = _client;
        client.Deliver(
            client.LogEventAsync(new LogEventRequest { eventKey = eventKey }),
            response =>
            {
                // Covers the parse and the caller's handler alike: an exception from either ends
                // in the log, and failed runs only from the error handler below.
                try
                {
                    var record = JsonRecords.FromJson<T>(ScriptDataText(response));
                    successResponse?.Invoke(record);
                }
                catch (Exception e)
                {
                    _log.Log(e.Message, LogType.Exception);
                }
            },
            response =>
            {
                ShowConnectionProblem();
                _log.Log($"LoadData {typeof(T).Name}:{response.ErrorsJson}", LogType.Exception);
                failed?.Invoke(response.JSONString);
            });
    }

    /// <summary>Catalogue entries for the given pattern ids, sent as the int list "patternsIds" in this order.</summary>
    public void LoadMissingMeta<T>(string eventKey, IReadOnlyList<int> ids, Action<T>? successResponse, Action<string>? failed) where T : new()
    {
        // Checked before the request is built, so a null list throws straight to the caller and
        // not into a callback.
        ArgumentNullException.ThrowIfNull(ids);
        var client = _client;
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
                    _log.Log($"LoadMissingMeta {typeof(T).Name}: {e.Message}", LogType.Exception);
                }
            },
            response =>
            {
                ShowConnectionProblem();
                _log.Log(response.JSONString, LogType.Log);
                failed?.Invoke(response.JSONString);
            });
    }

    /// <summary>The promotions of the property set "Promos"; <paramref name="responseAction"/> runs once with all of them.</summary>
    public void GetPromos(Action<PromoList>? responseAction, Action? failed)
    {
        var client = _client;
        client.Deliver(
            client.PropertySetAsync("Promos"),
            response =>
            {
                var list = new PromoList();
                // An answer without properties counts as an empty set, so the caller still gets a
                // list, with no promos in it.
                foreach (var (name, value) in response.Properties ?? [])
                {
                    if (value is not JsonObject promo)
                    {
                        continue;
                    }
                    // One unreadable promo is logged and skipped; the rest of the set still
                    // reaches the caller.
                    if (!JsonRecords.TryFromJson<PromoData>(promo.ToJsonString(), out var data, out var error))
                    {
                        _log.Log($"promo {name}: {error}", LogType.Exception);
                        continue;
                    }
                    // Runs after the parse, so the raw text replaces whatever the parse put in
                    // jsonString: {"meta":{"a":1}} leaves {"a":1} there. A missing or null meta
                    // keeps the parsed value.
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
                _log.Log($"Faild to get promos{response.ErrorsJson}", LogType.Exception);
                failed?.Invoke();
            });
    }

    /// <summary>Puts the player into an audience segment; <paramref name="actionResponse"/> runs on every answer.</summary>
    public void SetSegment(string aBTesting, string storeType, Action? actionResponse)
    {
        var client = _client;
        var request = new LogEventRequest { eventKey = EventKeys.SetSegment }
            .SetString("segmentType", aBTesting)
            .SetString("segmentValue", storeType);
        client.Deliver(client.LogEventAsync(request), response =>
        {
            if (response.HasErrors)
            {
                _log.Log(response.ErrorsJson, LogType.Warning);
            }
            // An exception from the caller's action is stopped here and does not reach Deliver.
            try
            {
                actionResponse?.Invoke();
            }
            catch (Exception)
            {
                _log.Log(response.ErrorsJson, LogType.Warning);
            }
        });
    }

    /// <summary>
    /// Missing script data throws, which both callers catch and log, so no record is made from it.
    /// An empty object is not missing: it passes as "{}" and goes on to the parse.
    /// </summary>
    private static string ScriptDataText(BackendResponse response) =>
        response.ScriptData?.ToJsonString() ?? throw new FormatException($"{response.RequestId}: the answer carries no script data");
}
