/*
 * Shows a caption by activating its own scene object, then counts unscaled time down until it
 * deactivates that object.
 */
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Backend;

namespace Vostrel.Stitch.Screen;

/// <summary>A short text shown over the screen for a number of seconds.</summary>
public sealed class InfoFieldView : Component, IInfoField
{
    private float _left;

    public Text? Label { get; set; }

    /// <summary>
    /// Hiding leaves the label's text in place, so the active flag decides.
    /// </summary>
    public string Shown => SceneObject.ActiveSelf ? Label?.Content ?? "" : "";

    public void ShowInfoField(string text, float seconds)
    {
        if (Label is not null)
        {
            Label.Content = text;
        }

        // Replaces any time left: 3 seconds requested with 1 remaining gives 3, not 4.
        _left = seconds;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        _left -= Stage.UnscaledDeltaTime;
        if (_left <= 0)
        {
            SceneObject.SetActive(false);
        }
    }
}
