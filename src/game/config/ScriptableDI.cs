using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Files;
using Vostrel.Engine.Serialization;

namespace Vostrel.Stitch.Config;

/// <summary>
/// A configuration asset holding one record of type <typeparamref name="T"/>, filled from a local
/// file, the remote configuration or a backend property set, as <see cref="saveOption"/> says.
/// </summary>
public class ScriptableDI<T> where T : class, new()
{
    /// <summary>The folder under the data folder that holds locally saved assets.</summary>
    public const string LocalFolder = "LocalScriptable";

    private readonly ConfigSources _sources;
    private T _value;
    private bool _initted;

    public ScriptableDI(string name, ScriptableSaveOption saveOption, ConfigSources sources, T? value = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(sources);
        Name = name;
        this.saveOption = saveOption;
        _sources = sources;
        _value = value ?? new T();
    }

    /// <summary>The asset name: file name, remote-configuration key and backend property name.</summary>
    public string Name { get; }

    public ScriptableSaveOption saveOption;

    public string BackendConfigSetName = "generalset";

    /// <summary>Without it the asset never loads or saves.</summary>
    public bool SaveAndLoad = true;

    public EventScriptable? onChanged;

    /// <summary>Where the local source keeps the record.</summary>
    public string? LocalPath =>
        _sources.DataFolder is { } folder ? Path.Combine(folder, LocalFolder, Name + ".json") : null;

    public T Value
    {
        get
        {
            if (SaveAndLoad && !_initted)
            {
                Load();
            }
            return _value;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _value))
            {
                return;
            }
            _value = value;
            if (SaveAndLoad)
            {
                Save();
            }
            onChanged?.Raise();
        }
    }

    public void Load()
    {
        switch (saveOption)
        {
            case ScriptableSaveOption.LocalSave:
                LoadLocal();
                break;
            case ScriptableSaveOption.ConfigRemote:
                LoadRemote();
                break;
            case ScriptableSaveOption.ConfigBackend:
                var backend = _sources.Backend;
                // Never marked loaded: every read asks again, so a reconnection's fresh set is picked up.
                if (backend?.GetProperty<T>(BackendConfigSetName, Name, Load) is { } record)
                {
                    Value = record;
                }
                break;
        }
    }

    /// <summary>Writes the record to its local file; only the local source ever writes.</summary>
    public void Save()
    {
        if (saveOption != ScriptableSaveOption.LocalSave || LocalPath is not { } path)
        {
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, JsonRecords.ToUtf8(_value));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _sources.Log.Log($"{Name} not saved: {e.Message}", LogType.Warning);
        }
    }

    private void LoadLocal()
    {
        if (LocalPath is not { } path || !File.Exists(path))
        {
            return;
        }
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _sources.Log.Log($"{Name} not read: {e.Message}", LogType.Warning);
            return;
        }
        Take(json);
    }

    private void LoadRemote()
    {
        if (_sources.RemoteConfig is not { FetchCompleted: true } remote)
        {
            return;
        }
        var json = remote.GetString(Name);
        if (!string.IsNullOrEmpty(json))
        {
            Take(json);
        }
    }

    private void Take(string json)
    {
        if (!JsonRecords.TryFromJson<T>(json, out var record, out var error))
        {
            _sources.Log.Log($"{Name}: {error}", LogType.Warning);
            return;
        }
        _value = record;
        onChanged?.Raise();
        _initted = true;
    }
}
