using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Screen.Replay;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Account;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Screen;

/// <summary>
/// The window shown when a pattern is completed: the replay of how it was stitched (which claims
/// the completion reward and counts the coins up), the share hashtag, a skip button while the
/// replay plays and the button back to the lobby.
/// </summary>
public sealed class Congratulations : Component
{
    public Text? HashtagLabel { get; set; }

    /// <summary>The replay of the completed pattern.</summary>
    public HistoryAnimation? Replay { get; set; }

    /// <summary>Shown while the replay plays; a press draws the rest at once.</summary>
    public SceneObject? SkipButton { get; set; }

    public Func<GeneralConfig> GeneralConfig { get; set; } = () => new GeneralConfig();

    public IStitchAccount Account { get; set; } = new OfflineAccount();

    /// <summary>The window closed; the library returns to the lobby.</summary>
    public event Action? onClose;

    public void ShowWindow(PatternMeta meta, PatternData data, PatternHistory? history)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(data);
        SceneObject.SetActive(true);
        Replay?.StartHistoryAnimation(meta, data, history);
        if (HashtagLabel is not null)
        {
            // Without a hashtag there is nothing to show or copy.
            var tag = GeneralConfig().shareHashTag;
            HashtagLabel.Content = tag;
            HashtagLabel.SceneObject.SetActive(!string.IsNullOrWhiteSpace(tag));
        }
        SkipButton?.SetActive(Replay?.IsPlaying == true);
    }

    /// <summary>The skip button: the replay draws its remaining cells in this frame.</summary>
    public void Skip() => Replay?.CompleteHistoryAnimation();

    public void Close()
    {
        Replay?.StopHistoryAnimation();
        Account.Refresh();
        SceneObject.SetActive(false);
        onClose?.Invoke();
    }

    protected override void Update()
    {
        if (SkipButton is { } skip && skip.ActiveSelf != (Replay?.IsPlaying == true))
        {
            skip.SetActive(!skip.ActiveSelf);
        }
    }

    // The back key leaves the window as its button back to the lobby does; late, so a window of the
    // pop-up queue in front of it takes the key first.
    protected override void LateUpdate()
    {
        if (BackKey.Take(Stage))
        {
            Close();
        }
    }
}
