using Vostrel.Engine.Hosting;

namespace Vostrel.Engine.Audio;

/// <summary>
/// Sounds and music by name (the file name without extension, WAV or OGG). Without a sound device,
/// or for a name that is not registered, playing does nothing and never throws.
/// </summary>
public sealed class AudioPlayer
{
    private readonly IAudioBackend _backend;
    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _music = new(StringComparer.Ordinal);
    private readonly List<MusicSource> _sources = [];
    private object? _currentMusic;
    private float _musicVolume = 1f;
    private bool _musicMuted;

    public AudioPlayer(IAudioBackend backend) => _backend = backend;

    public bool IsDeviceReady => _backend.IsReady;

    /// <summary>Volume of effects, 0-1.</summary>
    public float SoundVolume { get; set; } = 1f;

    /// <summary>Volume of music, 0-1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            ApplyMusicVolume();
        }
    }

    /// <summary>Silences effects.</summary>
    public bool SoundMuted { get; set; }

    /// <summary>Silences music (it keeps its place and resumes when unmuted).</summary>
    public bool MusicMuted
    {
        get => _musicMuted;
        set
        {
            _musicMuted = value;
            ApplyMusicVolume();
        }
    }

    /// <summary>The name of the music playing, or null.</summary>
    public string? CurrentMusic { get; private set; }

    public IReadOnlyCollection<string> Names => _paths.Keys;

    public void Register(string name, string path) => _paths[name] = path;

    /// <summary>Registers every .wav and .ogg file of a folder (and below) by its file name.</summary>
    public int RegisterFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        int n = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is ".wav" or ".ogg")
            {
                Register(Path.GetFileNameWithoutExtension(file), file);
                n++;
            }
        }

        return n;
    }

    /// <summary>Plays an effect once; false when it cannot (muted, unknown, no device, bad file).</summary>
    public bool Play(string name, float volume = 1f)
    {
        if (SoundMuted || !_paths.TryGetValue(name, out var path))
        {
            return false;
        }

        if (!_sounds.TryGetValue(name, out var sound))
        {
            sound = SafeLoad(() => _backend.LoadSound(path), path);
            _sounds[name] = sound;
        }

        if (sound is null)
        {
            return false;
        }

        try
        {
            _backend.PlaySound(sound, Math.Clamp(volume * SoundVolume, 0f, 1f));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warning($"Sound '{name}' failed to play: {e.Message}");
            return false;
        }
    }

    /// <summary>True while the effect <paramref name="name"/> started last is still audible.</summary>
    public bool IsPlaying(string name) =>
        _sounds.TryGetValue(name, out var sound) && sound is not null && _backend.IsSoundPlaying(sound);

    /// <summary>
    /// A music channel of its own, with its own volume, playing alongside the others (two of them
    /// cross-fade). It is fed by <see cref="Update"/> and freed by <see cref="UnloadAll"/>.
    /// </summary>
    public MusicSource CreateMusicSource()
    {
        var source = new MusicSource(this);
        _sources.Add(source);
        return source;
    }

    /// <summary>Starts music (looping by default), replacing what plays; the same name again keeps playing.</summary>
    public bool PlayMusic(string name, bool loop = true)
    {
        if (CurrentMusic == name)
        {
            return true;
        }

        StopMusic();
        if (!_paths.TryGetValue(name, out var path))
        {
            return false;
        }

        if (!_music.TryGetValue(name, out var music))
        {
            music = SafeLoad(() => _backend.LoadMusic(path), path);
            _music[name] = music;
        }

        if (music is null)
        {
            return false;
        }

        _currentMusic = music;
        CurrentMusic = name;
        _backend.PlayMusic(music, loop, EffectiveMusicVolume);
        return true;
    }

    public void StopMusic()
    {
        if (_currentMusic is not null)
        {
            _backend.StopMusic(_currentMusic);
        }

        _currentMusic = null;
        CurrentMusic = null;
    }

    /// <summary>Called by the frame loop.</summary>
    public void Update()
    {
        _backend.Update(_currentMusic);
        foreach (var source in _sources)
        {
            if (source.Handle is { } handle)
            {
                _backend.Update(handle);
            }
        }
    }

    /// <summary>Frees every loaded sound and music.</summary>
    public void UnloadAll()
    {
        StopMusic();
        foreach (var source in _sources)
        {
            source.UnloadAll();
        }

        foreach (var h in _sounds.Values.Concat(_music.Values))
        {
            if (h is not null)
            {
                _backend.Unload(h);
            }
        }

        _sounds.Clear();
        _music.Clear();
    }

    private float EffectiveMusicVolume => _musicMuted ? 0f : _musicVolume;

    private void ApplyMusicVolume()
    {
        if (_currentMusic is not null)
        {
            _backend.SetMusicVolume(_currentMusic, EffectiveMusicVolume);
        }
    }

    internal IAudioBackend Backend => _backend;

    internal bool TryGetPath(string name, out string path) => _paths.TryGetValue(name, out path!);

    internal static object? SafeLoad(Func<object?> load, string path)
    {
        try
        {
            return load();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warning($"Sound '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }
}
