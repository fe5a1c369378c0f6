namespace Vostrel.Stitch.Core.Audio;

/// <summary>Music tracks; each clip is the built-in resource named exactly like the value.</summary>
public enum MusicTypes
{
    None = 0,
    Menu = 1,
    InGame = 2,
}
