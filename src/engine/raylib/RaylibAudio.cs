/*
 * Passes sounds and music to raylib as untyped handles: the load methods return a boxed Sound or
 * Music, and the other methods unbox it by type test. A handle of the wrong kind, or a missing
 * device, makes a call do nothing.
 */
using Raylib_cs;
using Vostrel.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Vostrel.Engine.Raylib;

/// <summary>Sound through raylib; without a device (<see cref="IsReady"/> false) nothing is loaded or played.</summary>
internal sealed class RaylibAudio : IAudioBackend
{
    public bool IsReady => RL.IsAudioDeviceReady();

    public object? LoadSound(string path)
    {
        if (!IsReady || !File.Exists(path))
        {
            return null;
        }

        var sound = RL.LoadSound(path);
        // raylib reports a failed load as a sound without frames, so zero frames becomes null.
        return sound.FrameCount > 0 ? sound : null;
    }

    public void PlaySound(object sound, float volume)
    {
        if (!IsReady || sound is not Sound s)
        {
            return;
        }

        // Set on every play, so the volume belongs to the sound and not to one playback.
        RL.SetSoundVolume(s, volume);
        RL.PlaySound(s);
    }

    public bool IsSoundPlaying(object sound) => IsReady && sound is Sound s && RL.IsSoundPlaying(s);

    public object? LoadMusic(string path)
    {
        if (!IsReady || !File.Exists(path))
        {
            return null;
        }

        var music = RL.LoadMusicStream(path);
        return music.FrameCount > 0 ? music : null;
    }

    public void PlayMusic(object music, bool loop, float volume)
    {
        if (!IsReady || music is not Music m)
        {
            return;
        }

        m.Looping = loop;
        RL.SetMusicVolume(m, volume);
        RL.PlayMusicStream(m);
    }

    public void SetMusicVolume(object music, float volume)
    {
        if (IsReady && music is Music m)
        {
            RL.SetMusicVolume(m, volume);
        }
    }

    public void StopMusic(object music)
    {
        if (IsReady && music is Music m)
        {
            RL.StopMusicStream(m);
        }
    }

    /// <summary>
    /// Music is streamed, so this must run regularly while it plays, or its buffers run dry.
    /// </summary>
    public void Update(object? music)
    {
        if (IsReady && music is Music m)
        {
            RL.UpdateMusicStream(m);
        }
    }

    public void Unload(object handle)
    {
        // Handles must be unloaded while the device is open, as the host's Close does; afterwards
        // this returns without freeing them.
        if (!IsReady)
        {
            return;
        }

        switch (handle)
        {
            case Sound s:
                RL.UnloadSound(s);
                break;
            case Music m:
                RL.UnloadMusicStream(m);
                break;
        }
    }
}
