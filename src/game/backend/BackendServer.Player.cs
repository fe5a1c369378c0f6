using System.Text.Json;
using System.Text.Json.Nodes;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Backend;

public sealed partial class BackendServer
{
    /// <summary>Fills <paramref name="mainInfo"/> from the account details; <paramref name="data"/> runs only on success.</summary>
    public void GetUserInfo(UserInfo mainInfo, Action? data)
    {
        ArgumentNullException.ThrowIfNull(mainInfo);
        _client.Deliver(
            _client.AccountDetailsAsync(),
            response =>
            {
                if (response.Body is { } body)
                {
                    Populate(mainInfo, body);
                }
                data?.Invoke();
            },
            response =>
            {
                ShowConnectionProblem();
                _log.Log($"GetUserInfo:{response.ErrorsJson}", LogType.Warning);
            });
    }

    public void PatternCompletted(int patternId, Action<bool, Wallet?>? callback) =>
        Send(new LogEventRequest { eventKey = EventKeys.PatternCompleted }.SetInt("patternId", patternId), response =>
        {
            var balance = ReadBalance(response);
            _log.Log(response.HasErrors ? $"patternCompleted failed:{response.ErrorsJson}" : "patternCompleted ok", LogType.Log);
            callback?.Invoke(!response.HasErrors, balance);
        });

    public void ShareDone(Action<bool, Wallet?>? callback) =>
        Send(new LogEventRequest { eventKey = EventKeys.ShareReward }, response =>
        {
            var balance = response.ScriptData is null ? null : ReadBalance(response);
            _log.Log(response.HasErrors ? $"ShareReward failed:{response.ErrorsJson}" : "ShareReward ok", LogType.Log);
            callback?.Invoke(!response.HasErrors, balance);
        });

    public void BuyAlbum(int albumId, Action<int, int>? success, Action? faild) =>
        Send(new LogEventRequest { eventKey = EventKeys.BuyAlbum }.SetInt("albumId", albumId),
            response =>
            {
                if (!TryReadInt(response.ScriptData, "balance", out var coins))
                {
                    // Without the new balance the purchase cannot be shown; treat it as failed
                    // rather than setting the coins to zero.
                    _log.Log($"BuyAlbum:{response.RequestId} answer without balance", LogType.Log);
                    faild?.Invoke();
                    return;
                }
                success?.Invoke(albumId, coins);
            },
            response =>
            {
                ShowConnectionProblem();
                faild?.Invoke();
                _log.Log($"BuyAlbum:{response.ErrorsJson}", LogType.Log);
            });

    /// <summary>Spends (positive) or grants (negative) an amount of a currency.</summary>
    public void UseCurrency(string currencyId, int amount, string reason, Action<Wallet?, bool>? callback) =>
        Send(new LogEventRequest { eventKey = EventKeys.UseCurrency }
                .SetString("currencyId", currencyId).SetInt("amount", amount).SetString("reason", reason),
            response =>
            {
                var balance = ReadBalance(response);
                if (response.HasErrors)
                {
                    _log.Log($"UseCurrency:{response.ErrorsJson}", LogType.Log);
                }
                callback?.Invoke(balance, !response.HasErrors);
            });

    public void UseShield(int patternId, int colorId, Action<Wallet?, PlayerScriptData?>? success, Action<Wallet?>? faild) =>
        Send(new LogEventRequest { eventKey = EventKeys.ShieldColor }.SetInt("patternId", patternId).SetInt("colorId", colorId),
            response =>
            {
                var balance = ReadBalance(response);
                if (response.HasErrors)
                {
                    ShowConnectionProblem();
                    _log.Log($"UseShield:{response.ErrorsJson}", LogType.Log);
                    faild?.Invoke(balance);
                    return;
                }
                success?.Invoke(balance, ReadMember<PlayerScriptData>(response.ScriptData, "data"));
            });

    public void BuyBombs(Action<Wallet?, bool>? callback) =>
        Send(new LogEventRequest { eventKey = EventKeys.GetBombs }, response =>
        {
            var balance = ReadBalance(response);
            if (response.HasErrors)
            {
                _log.Log(response.ErrorsJson, LogType.Log);
            }
            callback?.Invoke(balance, !response.HasErrors);
        });

    /// <summary>Counts a watched advert for an album: (true, 0) once owned, else (false, adverts counted).</summary>
    public void AdsAlbumWatched(int albumId, Action<bool, int>? callback) =>
        Send(new LogEventRequest { eventKey = EventKeys.AdsForAlbumWatched }.SetInt("albumId", albumId),
            response =>
            {
                var data = response.ScriptData;
                if (data is not null && data.ContainsKey("Success"))
                {
                    callback?.Invoke(true, 0);
                }
                else
                {
                    callback?.Invoke(false, TryReadInt(data, "amount", out var amount) ? amount : 0);
                }
            },
            response => _log.Log($"FailedToBuy: {response.JSONString}", LogType.Log));

    /// <summary>Claims the daily reward: (result, balance, last daily, days in a row).</summary>
    public void UseDaily(Action<bool, Wallet?, int, int>? callback) =>
        Send(new LogEventRequest { eventKey = EventKeys.GetDaily },
            response =>
            {
                if (response.ScriptData is not { } data)
                {
                    return;
                }
                var result = data.TryGetPropertyValue("result", out var node) && node is JsonValue v && v.TryGetValue<bool>(out var b) && b;
                callback?.Invoke(
                    result,
                    ReadBalance(response),
                    TryReadInt(data, "LastDaily", out var lastDaily) ? lastDaily : 0,
                    TryReadInt(data, "DaysInRow", out var daysInRow) ? daysInRow : 0);
            },
            _ => ShowConnectionProblem());

    /// <summary>Claims an invite link; <paramref name="extraData"/> is a JSON object as text.</summary>
    public void UseLink(string type, string id, string extraData, Action? success)
    {
        JsonObject data;
        try
        {
            data = JsonNode.Parse(string.IsNullOrWhiteSpace(extraData) ? "{}" : extraData) as JsonObject ?? [];
        }
        catch (JsonException e)
        {
            _log.Log($"UseLink: extra data is not JSON: {e.Message}", LogType.Log);
            return;
        }
        Send(new LogEventRequest { eventKey = EventKeys.UseLink }.SetString("id", id).SetString("type", type).SetObject("data", data),
            response =>
            {
                _log.Log(response.ScriptData?.ToJsonString() ?? "{}", LogType.Log);
                if (BackendClient.ReadString(response.ScriptData, "Status") == "Success")
                {
                    success?.Invoke();
                }
                OnLoginSuccesfull?.Invoke();
            },
            response =>
            {
                _log.Log(response.JSONString, LogType.Log);
                _infoField.ShowInfoField(RefusalText(response), ConnectionProblemsSeconds);
            });
    }

    /// <summary>The service's reason for a refusal as a sentence ("An invite was used already."), or the connection problem.</summary>
    public static string RefusalText(BackendResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        var message = BackendClient.ReadString(response.Errors, "message")?.Trim();
        if (string.IsNullOrEmpty(message))
        {
            return ConnectionProblemsText;
        }
        message = char.ToUpperInvariant(message[0]) + message[1..];
        return message.EndsWith('.') ? message : message + ".";
    }

    // One handler, called for success and error alike.
    private void Send(LogEventRequest request, Action<BackendResponse> handler) =>
        Send(request, handler, handler);

    private void Send(LogEventRequest request, Action<BackendResponse> success, Action<BackendResponse> error) =>
        _client.Deliver(_client.LogEventAsync(request), success, error);

    /// <summary>
    /// The answer's balance, or none when it shows an older wallet than one already taken over:
    /// answers of requests in flight together arrive in any order, and the service numbers its
    /// wallets, so a late answer must not bring back an earlier balance.
    /// </summary>
    internal Wallet? ReadBalance(BackendResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        var balance = ReadMember<Wallet>(response.ScriptData, "balance");
        return balance is not null && IsCurrentWallet(response.Body) ? balance : null;
    }

    // Takes note of the newest wallet version seen for the logged-in player. An answer without a
    // version (an older service, or an answer it kept before it numbered wallets) counts as current.
    private bool IsCurrentWallet(JsonObject? body)
    {
        if (_walletPlayer != _client.PlayerId)
        {
            (_walletPlayer, _walletVersion) = (_client.PlayerId, 0);
        }
        if (body is null || !body.TryGetPropertyValue("walletVersion", out var node) || node is not JsonValue value
            || value.GetValueKind() != JsonValueKind.Number || !value.TryGetValue(out long version) || version <= 0)
        {
            return true;
        }
        if (version < _walletVersion)
        {
            _log.Log($"wallet answer {version} older than {_walletVersion}: its balance is not taken", LogType.Log);
            return false;
        }
        _walletVersion = version;
        return true;
    }

    private static T? ReadMember<T>(JsonObject? data, string name) where T : class, new()
    {
        if (data is null || !data.TryGetPropertyValue(name, out var node) || node is not JsonObject member)
        {
            return null;
        }
        return JsonRecords.TryFromJson<T>(member.ToJsonString(), out var record, out _) ? record : null;
    }

    private static bool TryReadInt(JsonObject? data, string name, out int value)
    {
        value = 0;
        return data is not null && data.TryGetPropertyValue(name, out var node) && node is JsonValue v
            && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    // Overwrites the fields whose keys the answer has; absent keys keep the field as it was.
    // The balances stay as they are when a wallet answer that arrived first showed a later wallet.
    private void Populate(UserInfo info, JsonObject body)
    {
        var currentWallet = IsCurrentWallet(body);
        foreach (var field in typeof(UserInfo).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (!body.TryGetPropertyValue(field.Name, out var node) || node is null
                || (field.Name == nameof(UserInfo.currencies) && !currentWallet))
            {
                continue;
            }
            try
            {
                var value = node.Deserialize(field.FieldType, JsonRecords.Options);
                if (value is not null)
                {
                    field.SetValue(info, value);
                }
            }
            catch (JsonException e)
            {
                _log.Log($"GetUserInfo {field.Name}: {e.Message}", LogType.Warning);
            }
        }
    }
}
