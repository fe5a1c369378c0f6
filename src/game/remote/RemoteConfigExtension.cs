using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Files;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Remote;

/// <summary>
/// The remote configuration: text values by key, fetched from the backend once per run. The last
/// fetched values are kept in the data folder, so a run without the service starts from them.
/// </summary>
public sealed class RemoteConfigExtension : IRemoteConfigSource
{
    public const string CacheFileName = "RemoteConfig.json";
    public const string TestKey = "test_key";
    public const string TestValue = "test value";

    public const string ReadyText = "RemoteConfig configured and ready!";
    public const string FetchingText = "Fetching data...";
    public const string CanceledText = "Fetch canceled.";
    public const string ErrorText = "Fetch encountered an error.";
    public const string CompletedText = "Fetch completed successfully!";
    public const string LoadedText = "Remote data loaded and ready (last fetch time {0}).";
    public const string FailedText = "Fetch failed for unknown reason";

    private readonly string _cachePath;
    private readonly IAppLog _log;
    private readonly TimeProvider _time;
    private Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public RemoteConfigExtension(string dataFolder, IAppLog log, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        _cachePath = Path.Combine(dataFolder, CacheFileName);
        _log = log;
        _time = time ?? TimeProvider.System;
        LoadCache();
    }

    private bool _fetched;

    /// <summary>Set when this run's first fetch has finished, whatever its outcome.</summary>
    public static bool fetched { get; private set; }

    /// <summary>This instance's fetch has finished (the static flag follows the run's instance).</summary>
    public bool FetchCompleted => _fetched;

    /// <summary>When the values in use were fetched; null for none yet (or only the in-app defaults).</summary>
    public DateTimeOffset? LastFetchTime { get; private set; }

    /// <summary>The value under <paramref name="key"/>, or an empty string.</summary>
    public string GetValue(string key) => _values.GetValueOrDefault(key, "");

    public string GetString(string key) => GetValue(key);

    /// <summary>The keys that start with <paramref name="prefix"/>.</summary>
    public IReadOnlyList<string> GetValuesByPrefix(string prefix) =>
        _values.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();

    /// <summary>Sets the in-app defaults and fetches through <paramref name="fetch"/>, which answers on the main thread.</summary>
    public void Start(Action<Action<BackendResponse>> fetch)
    {
        ArgumentNullException.ThrowIfNull(fetch);
        _values.TryAdd(TestKey, TestValue);
        _log.Log(ReadyText, LogType.Log);
        _log.Log(FetchingText, LogType.Log);
        fetch(Fetched);
    }

    /// <summary>Forgets the run's fetch, so tests can start another in the same process.</summary>
    internal static void ResetStatics() => fetched = false;

    private void Fetched(BackendResponse response)
    {
        if (response.HasErrors)
        {
            _log.Log(response.ErrorCode == BackendResponse.TimeoutError ? CanceledText : ErrorText, LogType.Log);
            _log.Log(FailedText + ": " + response.ErrorsJson, LogType.Warning);
        }
        else if (response.Body?["values"] is JsonObject values)
        {
            _log.Log(CompletedText, LogType.Log);
            Activate(values);
            _log.Log(string.Format(CultureInfo.InvariantCulture, LoadedText, LastFetchTime?.ToString("u", CultureInfo.InvariantCulture)), LogType.Log);
            SaveCache();
        }
        else
        {
            _log.Log(ErrorText, LogType.Log);
            _log.Log(FailedText + ": the answer has no values", LogType.Warning);
        }
        _fetched = true;
        fetched = true;
    }

    /// <summary>Takes the fetched values in place of the ones in use; a value that is not a text is logged and left out.</summary>
    private void Activate(JsonObject values)
    {
        var taken = new Dictionary<string, string>(StringComparer.Ordinal) { [TestKey] = TestValue };
        foreach (var (key, node) in values)
        {
            if (node is JsonValue value && value.GetValueKind() == JsonValueKind.String)
            {
                taken[key] = value.GetValue<string>();
            }
            else
            {
                _log.Log($"remote value '{key}' is not a text and is ignored: {node?.ToJsonString() ?? "null"}", LogType.Warning);
            }
        }
        _values = taken;
        LastFetchTime = _time.GetUtcNow();
    }

    private void LoadCache()
    {
        if (!File.Exists(_cachePath))
        {
            return;
        }
        try
        {
            if (JsonNode.Parse(File.ReadAllText(_cachePath)) is JsonObject cached && cached["values"] is JsonObject values)
            {
                Activate(values);
                LastFetchTime = cached["fetched"]?.GetValue<DateTimeOffset>();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            _log.Log($"cached remote values not read: {e.Message}", LogType.Warning);
        }
    }

    private void SaveCache()
    {
        var values = new JsonObject();
        foreach (var (key, value) in _values)
        {
            values[key] = value;
        }
        var cached = new JsonObject { ["fetched"] = LastFetchTime, ["values"] = values };
        try
        {
            AtomicFile.WriteAllText(_cachePath, cached.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Log($"remote values not cached: {e.Message}", LogType.Warning);
        }
    }
}
