using System.Text.Json;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Files;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Analytics;

/// <summary>
/// Events on their way to the service. A flush packs the waiting events into batches of at most
/// <see cref="BatchSize"/>, each with an id of its own, writes every unsent batch to the data
/// folder and posts them oldest first. A batch leaves the file only once the service has taken it,
/// so a crash or an offline run sends it later; the id lets the service store it once.
/// </summary>
public sealed class AnalyticsOutbox
{
    public const int BatchSize = 100;
    public const string FileName = "AnalyticsOutbox.json";

    private readonly string _path;
    private readonly Action<AnalyticsRequest, Action<BackendResponse>> _post;
    private readonly IAppLog _log;
    private readonly List<AnalyticsEvent> _waiting = [];
    private readonly List<AnalyticsRequest> _batches;
    private bool _sending;

    public AnalyticsOutbox(string dataFolder, Action<AnalyticsRequest, Action<BackendResponse>> post, IAppLog log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(post);
        ArgumentNullException.ThrowIfNull(log);
        _path = Path.Combine(dataFolder, FileName);
        _post = post;
        _log = log;
        _batches = Load();
    }

    public int WaitingEvents => _waiting.Count;

    public int UnsentBatches => _batches.Count;

    public void Add(AnalyticsEvent e) => _waiting.Add(e);

    /// <summary>Packs the waiting events, keeps every unsent batch on disk and sends the oldest.</summary>
    public void Flush()
    {
        if (_waiting.Count > 0)
        {
            foreach (var chunk in _waiting.Chunk(BatchSize))
            {
                _batches.Add(new AnalyticsRequest { batchId = Guid.NewGuid().ToString("N"), events = [.. chunk] });
            }
            _waiting.Clear();
            Save();
        }
        SendNext();
    }

    private void SendNext()
    {
        if (_sending || _batches.Count == 0)
        {
            return;
        }
        _sending = true;
        var batch = _batches[0];
        _post(batch, answer =>
        {
            _sending = false;
            // A batch the service refuses as malformed would block every later one: it is dropped, with a note.
            var refused = answer.HasErrors && answer.Status == 400;
            if (answer.HasErrors && !refused)
            {
                return;
            }
            if (refused)
            {
                _log.Log($"analytics batch {batch.batchId} refused and dropped: {answer.ErrorsJson}", LogType.Warning);
            }
            _batches.Remove(batch);
            Save();
            SendNext();
        });
    }

    private List<AnalyticsRequest> Load()
    {
        if (!File.Exists(_path))
        {
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize<List<AnalyticsRequest>>(File.ReadAllText(_path), JsonRecords.Options) ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.Log($"unsent analytics not read: {e.Message}", LogType.Warning);
            return [];
        }
    }

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_batches, JsonRecords.Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Log($"unsent analytics not kept: {e.Message}", LogType.Warning);
        }
    }
}
