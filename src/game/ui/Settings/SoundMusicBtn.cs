/*
 * Connects two switches to AudioManager, which holds the sound and music flags. A click calls a
 * Mute method, which passes the change on and then redraws both switches from those flags, as
 * enabling the component also does.
 */
using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Audio;

namespace Vostrel.Stitch.UI;

/// <summary>The sound and music switches of the settings window; each press toggles and is kept.</summary>
public sealed class SoundMusicBtn : Component
{
    public const string StateFlag = "BtnState";

    public Animator? musicBtn;
    public Animator? soundBtn;

    /// <summary>The switches' looks, following the flags.</summary>
    public ToggleButton? musicToggle;
    public ToggleButton? soundToggle;

    public void MuteSounds()
    {
        // The current flag serves as the mute argument: sounds on passes true and asks for muting,
        // sounds off passes false.
        AudioManager.MuteSounds(AudioManager.SoundEnabled);
        Show();
    }

    public void MuteMusic()
    {
        AudioManager.MuteMusic(AudioManager.MusicEnabled);
        Show();
    }

    protected override void Awake()
    {
        musicToggle?.SceneObject.GetComponent<Button>()?.Clicked += MuteMusic;
        soundToggle?.SceneObject.GetComponent<Button>()?.Clicked += MuteSounds;
    }

    protected override void OnEnable() => Show();

    /// <summary>
    /// Reads the flags back from AudioManager instead of flipping local copies, so the looks follow
    /// its state.
    /// </summary>
    private void Show()
    {
        musicBtn?.SetBool(StateFlag, AudioManager.MusicEnabled);
        soundBtn?.SetBool(StateFlag, AudioManager.SoundEnabled);
        musicToggle?.IsEnabled = AudioManager.MusicEnabled;
        soundToggle?.IsEnabled = AudioManager.SoundEnabled;
    }
}
