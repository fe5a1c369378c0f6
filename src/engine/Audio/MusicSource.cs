namespace Vostrel.Engine.Audio;

/// <summary>
/// One music channel of an <see cref="AudioPlayer"/>: plays one registered track at a time with a
/// volume of its own. Each channel opens its own stream of a track, so two channels may play the
/// same track. Without a device or for an unknown name nothing plays and nothing throws.
/// </summary>
public sealed class MusicSource
{
    private readonly AudioPlayer _player;
    private readonly Dictionary<string, object?> _streams = new(StringComparer.Ordinal);
    private float _volume = 1f;

    internal MusicSource(AudioPlayer player) => _player = player;

    /// <summary>The name of the track playing, or null.</summary>
    public string? Clip { get; private set; }

    public bool IsPlaying => Handle is not null;

    /// <summary>0-1; applied at once to what plays.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (Handle is { } handle)
            {
                _player.Backend.SetMusicVolume(handle, EffectiveVolume);
            }
        }
    }

    internal object? Handle { get; private set; }

    private float EffectiveVolume => _player.MusicMuted ? 0f : _volume * _player.MusicVolume;

    /// <summary>Plays a track from its start (looping by default); false when it cannot be played.</summary>
    public bool Play(string name, bool loop = true)
    {
        Stop();
        if (!_player.TryGetPath(name, out var path))
        {
            return false;
        }

        if (!_streams.TryGetValue(name, out var stream))
        {
            stream = AudioPlayer.SafeLoad(() => _player.Backend.LoadMusic(path), path);
            _streams[name] = stream;
        }

        if (stream is null)
        {
            return false;
        }

        Handle = stream;
        Clip = name;
        _player.Backend.PlayMusic(stream, loop, EffectiveVolume);
        return true;
    }

    public void Stop()
    {
        if (Handle is { } handle)
        {
            _player.Backend.StopMusic(handle);
        }

        Handle = null;
        Clip = null;
    }

    internal void UnloadAll()
    {
        Stop();
        foreach (var stream in _streams.Values)
        {
            if (stream is not null)
            {
                _player.Backend.Unload(stream);
            }
        }

        _streams.Clear();
    }
}
