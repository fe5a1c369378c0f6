using Vostrel.Engine.Audio;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Modules;

namespace Vostrel.Stitch.Audio;

/// <summary>
/// Music and sound effects of the game. Two music sources cross-fade when the track changes; the
/// effect source plays one clip at a time, so an effect asked for while another still sounds is
/// dropped. Whether music and sounds are on is kept in the settings store.
/// </summary>
public sealed class AudioManager : Module, IFxPlayer
{
    public const string SoundsKey = "SoundEnabled";
    public const string MusicKey = "MusicEnabled";

    /// <summary>Number of music sources: two, so a change of track fades one out and the other in.</summary>
    public const int MusicSourceCount = 2;

    private readonly AudioPlayer _player;
    private readonly SettingsStore _settings;
    private readonly Dictionary<SoundsTypes, string> _fxClips = [];
    private readonly Dictionary<MusicTypes, string> _musicClips = [];
    private string? _lastFx;

    public AudioManager(AudioPlayer player, SettingsStore settings, string assetsFolder)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(settings);
        _player = player;
        _settings = settings;
        // Registered with the manager, so start-up's own windows already have their clips.
        _player.RegisterFolder(Path.Combine(assetsFolder, "sounds"));
        _player.RegisterFolder(Path.Combine(assetsFolder, "music"));
        for (var i = 0; i < MusicSourceCount; i++)
        {
            musicSources.Add(_player.CreateMusicSource());
        }
    }

    public static AudioManager? Instance { get; private set; }

    public static bool SoundEnabled { get; private set; } = true;

    public static bool MusicEnabled { get; private set; } = true;

    public string keyForSounds = SoundsKey;

    public string keyForMusics = MusicKey;

    /// <summary>At least one to play music; two allow a cross-fade.</summary>
    public List<MusicSource> musicSources = [];

    /// <summary>Volume change per second during a cross-fade.</summary>
    public float ambientChangeSpeed = 1f;

    private MusicSource? _mainSource;
    private bool _transition;

    /// <summary>A cross-fade is running.</summary>
    public bool InTransition => _transition;

    public MusicSource? MainSource => _mainSource;

    public override void Init()
    {
        if (_settings.HasKey(keyForSounds))
        {
            SoundEnabled = _settings.GetInt(keyForSounds) == 1;
        }
        if (_settings.HasKey(keyForMusics))
        {
            MusicEnabled = _settings.GetInt(keyForMusics) == 1;
        }
        Instance = this;
        Initialized = true;
    }

    /// <summary>Runs the cross-fade every frame of the stage.</summary>
    public void Attach(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        stage.BeforeUpdate += Tick;
    }

    public static void PlayMusic(MusicTypes type) => Instance?.Music(type);

    public static void PlayFx(SoundsTypes type) => Instance?.Fx(type);

    void IFxPlayer.PlayFx(SoundsTypes sound) => Fx(sound);

    /// <summary>Switches sounds off when <paramref name="state"/> is true, and keeps the choice.</summary>
    public static void MuteSounds(bool state)
    {
        SoundEnabled = !state;
        Instance?.Store(Instance.keyForSounds, SoundEnabled);
    }

    /// <summary>Switches music off when <paramref name="state"/> is true, keeps the choice and starts or stops the menu music.</summary>
    public static void MuteMusic(bool state)
    {
        MusicEnabled = !state;
        if (Instance is { } manager)
        {
            manager.Store(manager.keyForMusics, MusicEnabled);
            manager.Music(MusicTypes.Menu);
        }
    }

    /// <summary>Forgets the run's static state, so tests can start another manager in the same process.</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        SoundEnabled = true;
        MusicEnabled = true;
    }

    /// <summary>What <see cref="PlayMusic"/> does, for the views the manager is handed to.</summary>
    public void Music(MusicTypes type)
    {
        if (musicSources.Count == 0)
        {
            return;
        }
        if (!MusicEnabled)
        {
            foreach (var source in musicSources)
            {
                source.Stop();
            }
            _transition = false;
            return;
        }
        var clip = MusicClip(type);
        // The track already fading in or playing keeps its place instead of starting over.
        if (_mainSource is { IsPlaying: true } current && current.Clip == clip)
        {
            return;
        }
        var main = musicSources.FirstOrDefault(s => !s.IsPlaying) ?? musicSources.MinBy(s => s.Volume)!;
        main.Volume = 0f;
        // A missing clip plays nothing and leaves what plays as it is.
        if (!main.Play(clip))
        {
            return;
        }
        _mainSource = main;
        _transition = true;
    }

    public void Fx(SoundsTypes type)
    {
        if (!SoundEnabled || type == SoundsTypes.None)
        {
            return;
        }
        if (_lastFx is { } last && _player.IsPlaying(last))
        {
            return;
        }
        var clip = FxClip(type);
        if (_player.Play(clip))
        {
            _lastFx = clip;
        }
    }

    /// <summary>One frame of the cross-fade: the main source rises, the others fall; at full volume the others stop.</summary>
    public void Tick(float deltaSeconds)
    {
        if (!_transition || _mainSource is not { } main)
        {
            return;
        }
        var step = deltaSeconds * ambientChangeSpeed;
        main.Volume += step;
        foreach (var source in musicSources)
        {
            if (!ReferenceEquals(source, main))
            {
                source.Volume -= step;
            }
        }
        if (main.Volume >= 1f)
        {
            _transition = false;
            foreach (var source in musicSources)
            {
                if (!ReferenceEquals(source, main))
                {
                    source.Stop();
                }
            }
        }
    }

    private string FxClip(SoundsTypes type)
    {
        if (!_fxClips.TryGetValue(type, out var clip))
        {
            clip = type.ToString();
            _fxClips[type] = clip;
        }
        return clip;
    }

    private string MusicClip(MusicTypes type)
    {
        if (!_musicClips.TryGetValue(type, out var clip))
        {
            clip = type.ToString();
            _musicClips[type] = clip;
        }
        return clip;
    }

    private void Store(string key, bool on)
    {
        _settings.SetInt(key, on ? 1 : 0);
        _settings.Save();
    }
}
