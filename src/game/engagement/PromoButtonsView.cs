using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The lobby's promotion button: it shows a preview of one promotion placed "InLobbyPreview" at a
/// time, moving on every <see cref="RotationSeconds"/>; a tap opens the promotion's window. Hidden
/// while no such promotion is available.
/// </summary>
public sealed class PromoButtonsView : Component
{
    public const float RotationSeconds = 5f;
    public const float Size = 230;
    public const string DailyText = "Daily reward";
    public const string FreeWithAdvertsText = "Free with adverts";

    private SceneObject? _preview;
    private long _last;

    public List<PromoData> promosToShow = [];
    public int currentPromo;

    /// <summary>Seconds until the next preview.</summary>
    public float timer;

    /// <summary>The promotions of a placement that are available now.</summary>
    public Func<string, List<PromoData>> GetPromosForPlace { get; set; } = static _ => [];

    /// <summary>Opens a promotion's window (without an advert around it).</summary>
    public Action<PromoData>? ShowWindow { get; set; }

    /// <summary>The album a promotion is about, for its cover and its discount.</summary>
    public Func<PromoData, Album?> AlbumOf { get; set; } = static _ => null;

    /// <summary>The cover of an album by its id, or none.</summary>
    public Func<int, Core.Analysis.PatternPicture?>? Covers { get; set; }

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Subscribes a handler to changes of the account (a claimed daily reward ends its promotion); none for no such changes.</summary>
    public Action<Action>? SubscribeAccount { get; set; }

    public Action<Action>? UnsubscribeAccount { get; set; }

    /// <summary>A picture for a promotion without an album (the daily reward's coin), or none.</summary>
    public Func<PromoData, TextureBase?>? Icon { get; set; }

    /// <summary>The button that holds the preview; hidden while there is nothing to show.</summary>
    public SceneObject? button;

    /// <summary>The promotion on view, or none.</summary>
    public PromoData? Current { get; private set; }

    protected override void Awake() => button?.GetComponent<Button>()?.Clicked += Click;

    protected override void OnEnable()
    {
        SubscribeAccount?.Invoke(AccountChanged);
        promosToShow = GetPromosForPlace(PromoManager.InLobbyPreview);
        _last = Clock.GetTimestamp();
        timer = 0;
        button?.SetActive(promosToShow.Count > 0 && Current is not null);
    }

    protected override void OnDisable() => UnsubscribeAccount?.Invoke(AccountChanged);

    // A promotion on view that is no longer available leaves at once, not at the next turn.
    private void AccountChanged()
    {
        if (Current is { } shown && !GetPromosForPlace(PromoManager.InLobbyPreview).Contains(shown))
        {
            ShowPreview();
        }
    }

    protected override void Update()
    {
        var now = Clock.GetTimestamp();
        timer -= (float)Clock.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        if (timer > 0)
        {
            return;
        }
        if (promosToShow.Count == 0)
        {
            // Nothing when the lobby was shown (the promotions or the account may still be on their way): look again in a second.
            promosToShow = GetPromosForPlace(PromoManager.InLobbyPreview);
            timer = 1;
            if (promosToShow.Count == 0)
            {
                return;
            }
        }
        timer = RotationSeconds;
        currentPromo = (currentPromo + 1) % promosToShow.Count;
        ShowPreview();
    }

    /// <summary>Shows the promotion at <see cref="currentPromo"/> of the list as it stands now.</summary>
    public void ShowPreview()
    {
        promosToShow = GetPromosForPlace(PromoManager.InLobbyPreview);
        _preview?.Destroy();
        _preview = null;
        Current = null;
        if (promosToShow.Count == 0 || button is null)
        {
            button?.SetActive(false);
            return;
        }
        currentPromo %= promosToShow.Count;
        Current = promosToShow[currentPromo];
        _preview = BuildPreview(button, Current);
        button.SetActive(true);
    }

    public void Click()
    {
        if (Current is { } promo)
        {
            ShowWindow?.Invoke(promo);
            timer = 0;
        }
    }

    /// <summary>What a preview says: the daily reward, the album's sale or its adverts, or the promotion's name.</summary>
    public static string Caption(PromoData promo, Album? album, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(promo);
        return (PromoTypes)promo.promoType switch
        {
            PromoTypes.Daily => DailyText,
            PromoTypes.SaleAlbum when album is not null && album.DiscountAvailable(clock) =>
                string.Format(CultureInfo.InvariantCulture, "-{0}%", (album.Price - album.NewPrice) * 100 / Math.Max(1, album.Price)),
            PromoTypes.AlbumByAdd => FreeWithAdvertsText,
            _ => album?.Name ?? promo.Id,
        };
    }

    private SceneObject BuildPreview(SceneObject parent, PromoData promo)
    {
        var preview = parent.AddChild("Preview");
        preview.Rect.Stretch(10, 10, 10, 10);
        var album = AlbumOf(promo);
        var frame = Widgets.Panel(preview, "Frame", ColorRole.SurfaceSunken, raycast: false);
        frame.Rect.Stretch(10, 60, 10, 10);
        Widgets.Round(frame.GetComponent<Image>()!, Radius.Small);
        if (album is not null && Covers?.Invoke(album.Id) is { } cover)
        {
            CoverImage.Add(frame, cover);
        }
        else if (album is null && Icon?.Invoke(promo) is { } icon)
        {
            var picture = Widgets.Picture(frame, "Picture", icon);
            picture.SceneObject.Rect.Stretch(10, 10, 10, 10);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
        }
        var caption = PopUpTemplates.Label(preview, "Caption", Caption(promo, album, Clock), 36, ColorRole.Text);
        caption.SceneObject.Rect.Place(new Vector2(0.5f, 0), new Vector2(Size - 20, 50), Vector2.Zero, new Vector2(0.5f, 0));
        caption.AutoShrink = true;
        caption.MinFontSize = 22;
        return preview;
    }

    /// <summary>Builds the button at the lobby's lower right, above <paramref name="bottom"/> canvas units.</summary>
    public static PromoButtonsView Build(SceneObject lobby, float bottom, Action<PromoButtonsView> connect)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        ArgumentNullException.ThrowIfNull(connect);
        var holder = lobby.AddChild("PromoButtons");
        holder.Rect.Place(new Vector2(1, 0), new Vector2(Size, Size), new Vector2(-30, bottom + 30), new Vector2(1, 0));
        var frame = holder.AddChild("Button");
        frame.Rect.Stretch();
        var background = frame.AddComponent<Image>();
        ThemedColor.Paint(background, ColorRole.Surface);
        Widgets.Round(background, Radius.Medium);
        frame.AddComponent<Button>().TargetGraphic = background;
        frame.SetActive(false);
        var view = new PromoButtonsView { button = frame };
        connect(view);
        holder.AddComponent(view);
        return view;
    }
}
