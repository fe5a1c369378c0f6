namespace Vostrel.Stitch.Core.Audio;

/// <summary>Plays sound effects for rules code; the game's audio module is the real one.</summary>
public interface IFxPlayer
{
    void PlayFx(SoundsTypes sound);
}
