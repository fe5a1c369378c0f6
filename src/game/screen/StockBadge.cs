using System.Globalization;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// The stock of a button on its corner badge, read from <see cref="Source"/> every frame and
/// written only when it changes; an empty stock shows "+" on the "get more" colour.
/// </summary>
public sealed class StockBadge : Component
{
    private int? _shown;

    public Func<int>? Source { get; set; }

    public Text? Label { get; set; }

    public Image? Badge { get; set; }

    public Color32 StockColor { get; set; }

    public Color32 EmptyColor { get; set; }

    /// <summary>Adds a badge to <paramref name="button"/> that follows <paramref name="source"/>.</summary>
    public static StockBadge Add(SceneObject button, Func<int> source)
    {
        ArgumentNullException.ThrowIfNull(button);
        var label = StitchScreen.Label(button, "Amount", "", 34, Colors.White);
        StitchScreen.Badge(button, label, out var badge);
        var stock = button.AddComponent<StockBadge>();
        stock.Source = source;
        stock.Label = label;
        stock.Badge = badge;
        stock.StockColor = StitchScreen.BadgeColor;
        stock.EmptyColor = StitchScreen.SuccessColor;
        stock.Show();
        return stock;
    }

    protected override void Update() => Show();

    private void Show()
    {
        var value = Source?.Invoke() ?? 0;
        if (value == _shown)
        {
            return;
        }

        _shown = value;
        Label?.Content = value > 0 ? value.ToString(CultureInfo.InvariantCulture) : "+";
        Badge?.Color = value > 0 ? StockColor : EmptyColor;
    }
}
