using System.Globalization;
using System.Text.Json;
using Vostrel.Engine.Files;

namespace Vostrel.Engine.Settings;

/// <summary>
/// The player's small options: typed values under string keys, kept in memory and written to one
/// JSON file in the data folder by <see cref="Save"/>. Only the thread that created the store may
/// use it; the frame loop owns it.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "settings.json";

    private const int FormatVersion = 1;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly int _ownerThread;
    private bool _dirty;

    /// <summary>Opens the store kept in <paramref name="dataFolder"/>; a missing file gives an empty store.</summary>
    public SettingsStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        _ownerThread = Environment.CurrentManagedThreadId;
        Load();
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>True when values changed since the last <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            CheckThread();
            return _dirty;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        CheckThread();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        CheckThread();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        CheckThread();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no NaN or infinity, and a file that cannot be read back would lose every option.
            throw new ArgumentOutOfRangeException(nameof(value), value, "Settings hold finite numbers only.");
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public bool HasKey(string key)
    {
        CheckThread();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        CheckThread();
        if (_values.Remove(key))
        {
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        CheckThread();
        if (_values.Count > 0)
        {
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes the values when they changed: to a temporary file first, then renamed over the old
    /// one, so a crash in the middle leaves either the old settings or the new ones.
    /// </summary>
    public void Save()
    {
        CheckThread();
        if (!_dirty && File.Exists(FilePath))
        {
            return;
        }
        AtomicFile.Write(FilePath, stream =>
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            Write(writer);
        });
        _dirty = false;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckThread();
        if (_values.TryGetValue(key, out var old) && old == entry)
        {
            return;
        }
        _values[key] = entry;
        _dirty = true;
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread)
        {
            throw new InvalidOperationException("The settings store is used only from the thread that opened it.");
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("values");
        foreach (var (key, entry) in _values)
        {
            writer.WriteStartObject(key);
            switch (entry.Kind)
            {
                case Kind.Int:
                    writer.WriteNumber("int", entry.Int);
                    break;
                case Kind.Float:
                    writer.WriteNumber("float", entry.Float);
                    break;
                default:
                    writer.WriteString("string", entry.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var values = doc.RootElement.GetProperty("values");
            foreach (var property in values.EnumerateObject())
            {
                _values[property.Name] = ReadEntry(property.Value);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A damaged file is kept aside for support and the options start fresh, rather than
            // the game refusing to start or the next save destroying the evidence.
            _values.Clear();
            var aside = FilePath + ".broken-" + Path.GetRandomFileName();
            File.Move(FilePath, aside);
            _dirty = true;
        }
    }

    private static Entry ReadEntry(JsonElement element)
    {
        if (element.TryGetProperty("int", out var i))
        {
            return new Entry(Kind.Int, i.GetInt32(), 0f, null);
        }
        if (element.TryGetProperty("float", out var f))
        {
            return new Entry(Kind.Float, 0, f.GetSingle(), null);
        }
        if (element.TryGetProperty("string", out var s))
        {
            return new Entry(Kind.String, 0, 0f, s.GetString() ?? "");
        }
        throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"a setting without a value: {element}"));
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
