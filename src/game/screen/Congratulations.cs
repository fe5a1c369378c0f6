using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Board;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Screen;

/// <summary>The window shown when a pattern is completed: the finished picture and the share hashtag.</summary>
public sealed class Congratulations : Component
{
    public Text? HashtagLabel { get; set; }

    /// <summary>Shows the finished pattern (until the replay plays it stitch by stitch).</summary>
    public Image? Picture { get; set; }

    public Func<GeneralConfig> GeneralConfig { get; set; } = () => new GeneralConfig();

    public IStitchAccount Account { get; set; } = UserManagerAccount.Instance;

    /// <summary>The window closed; the library returns to the lobby.</summary>
    public event Action? onClose;

    public void ShowWindow(PatternMeta meta, PatternData data, PatternHistory history)
    {
        ArgumentNullException.ThrowIfNull(data);
        SceneObject.SetActive(true);
        if (Picture is not null)
        {
            var colors = CellColors.Colour(data);
            var texture = new Texture(data.Width, data.Height, FilterMode.Point);
            for (int i = 0; i < colors.Length; i++)
            {
                // Cell rows count from the bottom; picture rows from the top.
                texture.SetPixel(i % data.Width, data.Height - 1 - (i / data.Width), CellColors.ToColor32(colors[i]));
            }

            texture.Upload();
            Picture.Texture = texture;
            Picture.PreserveAspect = true;
        }

        if (HashtagLabel is not null)
        {
            HashtagLabel.Content = GeneralConfig().shareHashTag;
        }
    }

    public void Close()
    {
        Account.Refresh();
        SceneObject.SetActive(false);
        onClose?.Invoke();
    }
}
