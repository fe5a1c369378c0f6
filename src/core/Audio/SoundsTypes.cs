namespace Vostrel.Stitch.Core.Audio;

/// <summary>Sound effects; each clip is the built-in resource named exactly like the value.</summary>
public enum SoundsTypes
{
    None = 0,
    Close = 1,
    Back = 2,
    Stitch = 3,
    Unstitch = 4,
    Click_1 = 5,
    Click_2 = 6,
    Click_3 = 7,
    Zoom = 8,
    Mistake = 9,
    UnMistake = 10,
    victory_1 = 11,
    victory_2 = 12,
    star_1 = 13,
    star_2 = 14,
    star_3 = 15,
    remove_1 = 16,
    remove_2 = 17,
    remove_4 = 18,
    remove_5 = 19,
    show_window = 20,
    shop_arrow = 21,
    ok_button = 22,
    Completed = 23,
}
