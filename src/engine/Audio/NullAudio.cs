namespace Vostrel.Engine.Audio;

/// <summary>
/// No sound device: remembers what would have played, for tests. A sound counts as playing until
/// the end of the frame it was started in; music plays until it is stopped.
/// </summary>
public sealed class NullAudio : IAudioBackend
{
    private readonly HashSet<object> _soundsThisFrame = [];
    private readonly Dictionary<object, float> _music = [];

    public List<string> PlayedSounds { get; } = [];

    /// <summary>The music started last and still playing, or null.</summary>
    public string? PlayingMusic { get; private set; }

    /// <summary>Every music playing, by name, with its volume.</summary>
    public IReadOnlyDictionary<string, float> PlayingMusics =>
        _music.ToDictionary(p => Name(p.Key), p => p.Value, StringComparer.Ordinal);

    public bool IsReady => false;

    public object? LoadSound(string path) => path;

    public void PlaySound(object sound, float volume)
    {
        PlayedSounds.Add(Name(sound));
        _soundsThisFrame.Add(sound);
    }

    public bool IsSoundPlaying(object sound) => _soundsThisFrame.Contains(sound);

    // A fresh handle each time, as a device would open one stream per load.
    public object? LoadMusic(string path) => new MusicHandle(path);

    public void PlayMusic(object music, bool loop, float volume)
    {
        _music[music] = volume;
        PlayingMusic = Name(music);
    }

    public void SetMusicVolume(object music, float volume)
    {
        if (_music.ContainsKey(music))
        {
            _music[music] = volume;
        }
    }

    public void StopMusic(object music)
    {
        _music.Remove(music);
        if (PlayingMusic == Name(music))
        {
            PlayingMusic = null;
        }
    }

    public void Update(object? music) => _soundsThisFrame.Clear();

    public void Unload(object handle)
    {
    }

    private static string Name(object handle) =>
        Path.GetFileNameWithoutExtension(handle is MusicHandle m ? m.Path : (string)handle);

    private sealed class MusicHandle(string path)
    {
        public string Path { get; } = path;
    }
}
