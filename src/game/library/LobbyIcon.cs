using System.Numerics;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// A drawn icon in place of a button's text glyph, from the lobby's icons: it shows once the lobby
/// has the icon and hides the glyph; without icons (a lobby built without assets) the glyph stays.
/// </summary>
public sealed class LobbyIcon : Component
{
    private bool _done;
    private SceneObject? _shown;

    /// <summary>The icon's name among the lobby's icons.</summary>
    public string Name { get; set; } = "";

    /// <summary>The picture that shows the icon.</summary>
    public Image? Icon { get; set; }

    /// <summary>The text shown while there is no icon.</summary>
    public Text? Glyph { get; set; }

    /// <summary>What goes with the icon and is hidden with it (a word beside an arrow).</summary>
    public SceneObject? Shown
    {
        get => _shown;
        set
        {
            _shown = value;
            value?.SetActive(_done);
        }
    }

    /// <summary>
    /// Gives <paramref name="obj"/> the icon <paramref name="name"/> in <paramref name="tint"/>, a
    /// square of <paramref name="side"/> canvas units in its middle, in place of <paramref name="glyph"/>.
    /// </summary>
    public static LobbyIcon Add(SceneObject obj, string name, Text? glyph, ThemeColor tint, float side)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var icon = Widgets.Picture(obj, "Icon", null);
        icon.PreserveAspect = true;
        ThemedColor.Paint(icon, tint);
        icon.SceneObject.Rect.Place(new Vector2(0.5f), new Vector2(side, side), Vector2.Zero);
        icon.SceneObject.SetActive(false);
        var slot = obj.AddComponent<LobbyIcon>();
        slot.Name = name;
        slot.Icon = icon;
        slot.Glyph = glyph;
        slot.Fill();
        return slot;
    }

    protected override void OnEnable() => Fill();

    // A card is built in the object pool and moved into the lobby while it stays shown, so it looks
    // again each frame until it hangs in a lobby.
    protected override void Update()
    {
        if (!_done)
        {
            Fill();
        }
    }

    private void Fill()
    {
        if (_done || Icon is null || LobbyServices.Of(SceneObject) is not { } services)
        {
            return;
        }

        // A lobby without icons keeps the glyph for good.
        _done = true;
        if (services.Icons?.Invoke(Name) is not { } texture)
        {
            return;
        }

        Icon.Texture = texture;
        Icon.SceneObject.SetActive(true);
        Glyph?.SceneObject.SetActive(false);
        _shown?.SetActive(true);
    }
}
