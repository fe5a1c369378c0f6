namespace Vostrel.Engine.Audio;

/// <summary>No sound device: remembers what would have played, for tests.</summary>
public sealed class NullAudio : IAudioBackend
{
    public List<string> PlayedSounds { get; } = [];

    public string? PlayingMusic { get; private set; }

    public bool IsReady => false;

    public object? LoadSound(string path) => path;

    public void PlaySound(object sound, float volume) => PlayedSounds.Add(Path.GetFileNameWithoutExtension((string)sound));

    public object? LoadMusic(string path) => path;

    public void PlayMusic(object music, bool loop, float volume) => PlayingMusic = Path.GetFileNameWithoutExtension((string)music);

    public void SetMusicVolume(object music, float volume)
    {
    }

    public void StopMusic(object music) => PlayingMusic = null;

    public void Update(object? music)
    {
    }

    public void Unload(object handle)
    {
    }
}
