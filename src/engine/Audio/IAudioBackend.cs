namespace Vostrel.Engine.Audio;

/// <summary>The sound device behind <see cref="AudioPlayer"/>. Every call must be safe when there is no device.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device; calls then do nothing.</summary>
    bool IsReady { get; }

    /// <summary>Loads a short sound; null when it cannot be loaded.</summary>
    object? LoadSound(string path);

    void PlaySound(object sound, float volume);

    /// <summary>True while a sound started by <see cref="PlaySound"/> is still audible.</summary>
    bool IsSoundPlaying(object sound);

    /// <summary>Opens a streamed music file; null when it cannot be opened.</summary>
    object? LoadMusic(string path);

    void PlayMusic(object music, bool loop, float volume);

    void SetMusicVolume(object music, float volume);

    void StopMusic(object music);

    /// <summary>Feeds streamed music; called once per frame.</summary>
    void Update(object? music);

    void Unload(object handle);
}
