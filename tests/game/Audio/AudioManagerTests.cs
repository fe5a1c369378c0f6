/*
 * Checks effects, music fades and the mute switches against a silent device that records what
 * would be played. Calls go through the static methods of the audio manager, which reach the
 * instance started by Init; Frame then advances the fade and ends the frame on the player. The
 * switches are static and also stored in settings, so each test resets them and uses its own data
 * folder.
 */
using Vostrel.Engine.Audio;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Audio;
using Vostrel.Stitch.Core.Audio;


namespace Vostrel.Stitch.Tests.Audio;

/// <summary>The manager's switches are static; its tests run alone.</summary>
[Collection(StaticSwitchesCollection.Name)]
public sealed class AudioManagerTests : IDisposable
{
    private readonly TempFolder _data = new("vostrel-audio-");
    private readonly NullAudio _device = new();
    private readonly AudioPlayer _player;

    public AudioManagerTests()
    {
        AudioManager.ResetStatics();
        _player = new AudioPlayer(_device);
        // Clips by name only: the device stand-in never opens the files.
        var assets = Path.Combine(_data.Path, "assets");
        foreach (var name in new[] { "sounds/Click_1", "sounds/show_window", "music/Menu", "music/InGame" })
        {
            var file = Path.Combine(assets, name + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, []);
        }
        Assets = assets;
    }

    private string Assets { get; }

    public void Dispose()
    {
        AudioManager.ResetStatics();
        _data.Dispose();
    }

    /// <summary>
    /// Without a store given, a new one is opened on the test's folder, so the manager picks up
    /// whatever an earlier store saved there.
    /// </summary>
    private AudioManager Start(SettingsStore? settings = null)
    {
        var manager = new AudioManager(_player, settings ?? new SettingsStore(_data.Path), Assets);
        manager.Init();
        return manager;
    }

    /// <summary>One frame: the fade moves by <paramref name="seconds"/>, then the device ends the frame.</summary>
    private void Frame(AudioManager manager, float seconds = 0.1f)
    {
        manager.Tick(seconds);
        _player.Update();
    }

    [Fact]
    public void Operations_before_the_manager_is_ready_play_nothing_but_the_switches_still_change()
    {
        AudioManager.PlayFx(SoundsTypes.Click_1);
        AudioManager.PlayMusic(MusicTypes.Menu);
        // The argument means mute, so true switches sounds off; the switch works without a started
        // manager.
        AudioManager.MuteSounds(true);

        Assert.Empty(_device.PlayedSounds);
        Assert.Empty(_device.PlayingMusics);
        Assert.False(AudioManager.SoundEnabled);
    }

    [Fact]
    public void A_change_of_track_fades_the_new_one_in_and_the_old_one_out_then_stops_the_old_one()
    {
        var manager = Start();
        AudioManager.PlayMusic(MusicTypes.Menu);
        // Ten frames of 0.1 s add up to the full fade of one second.
        for (var i = 0; i < 10; i++)
        {
            Frame(manager);
        }
        Assert.False(manager.InTransition);
        Assert.Equal(1f, _device.PlayingMusics["Menu"]);

        AudioManager.PlayMusic(MusicTypes.InGame);
        // The new track starts at once, but silent; only the following frames raise it.
        Assert.Equal(0f, _device.PlayingMusics["InGame"]);
        // A quarter of the fade: the new track rises from 0 to 0.25 while the old one falls from 1
        // to 0.75.
        Frame(manager, 0.25f);
        Assert.Equal(0.25f, _device.PlayingMusics["InGame"], 3);
        Assert.Equal(0.75f, _device.PlayingMusics["Menu"], 3);

        // Three more quarters complete the second; the old track must then be stopped, not merely
        // at volume 0.
        for (var i = 0; i < 3; i++)
        {
            Frame(manager, 0.25f);
        }
        Assert.False(manager.InTransition);
        Assert.Equal(["InGame"], _device.PlayingMusics.Keys);
        Assert.Equal(1f, _device.PlayingMusics["InGame"]);

        // Asking again for what plays keeps it instead of starting it over.
        AudioManager.PlayMusic(MusicTypes.InGame);
        Assert.False(manager.InTransition);
    }

    [Fact]
    public void With_music_stored_off_the_game_music_stops_all_music_and_a_missing_clip_plays_nothing()
    {
        var settings = new SettingsStore(_data.Path);
        // Stored before the manager starts, because Init is where the switch is read.
        settings.SetInt(AudioManager.MusicKey, 0);
        var manager = Start(settings);
        // Started directly on a source, past the manager's switch, so that there is music for the
        // next call to stop.
        manager.musicSources[0].Play("Menu");

        AudioManager.PlayMusic(MusicTypes.InGame);

        Assert.False(AudioManager.MusicEnabled);
        Assert.Empty(_device.PlayingMusics);
        AudioManager.MuteMusic(false);
        Frame(manager, 1f);
        // None has no clip, so the menu music that came back with the unmute keeps playing at full
        // volume.
        AudioManager.PlayMusic(MusicTypes.None);
        Frame(manager, 1f);
        Assert.Equal(["Menu"], _device.PlayingMusics.Keys);
        Assert.Equal(1f, _device.PlayingMusics["Menu"]);
    }

    [Fact]
    public void Two_effects_in_one_frame_play_only_the_first_and_the_next_frame_plays_again()
    {
        var manager = Start();

        AudioManager.PlayFx(SoundsTypes.Click_1);
        AudioManager.PlayFx(SoundsTypes.show_window);
        AudioManager.PlayFx(SoundsTypes.None);
        // The end of the frame lifts the limit of one effect, so the same show_window that was
        // dropped above is played now.
        Frame(manager);
        AudioManager.PlayFx(SoundsTypes.show_window);
        AudioManager.PlayFx(SoundsTypes.Stitch);

        Assert.Equal(["Click_1", "show_window"], _device.PlayedSounds);
    }

    [Fact]
    public void Pressing_music_twice_restores_the_start_and_restarts_the_menu_music_and_the_choice_survives_a_restart()
    {
        var manager = Start();
        AudioManager.PlayMusic(MusicTypes.InGame);
        Frame(manager, 1f);

        // Passing the current state as the mute argument works as a toggle: on gives mute, and off
        // gives unmute in the second call.
        AudioManager.MuteMusic(AudioManager.MusicEnabled);
        Assert.Empty(_device.PlayingMusics);
        AudioManager.MuteMusic(AudioManager.MusicEnabled);

        Assert.True(AudioManager.MusicEnabled);
        // The game music was playing before, but switching music on again starts the menu music.
        Assert.Equal(["Menu"], _device.PlayingMusics.Keys);

        AudioManager.MuteSounds(true);
        AudioManager.MuteMusic(true);
        // Clears the switches in memory, so the values checked below can only come from the
        // settings on disk.
        AudioManager.ResetStatics();
        Start(new SettingsStore(_data.Path));
        Assert.False(AudioManager.SoundEnabled);
        Assert.False(AudioManager.MusicEnabled);
        AudioManager.PlayFx(SoundsTypes.Click_1);
        Assert.DoesNotContain("Click_1", _device.PlayedSounds);
    }
}
