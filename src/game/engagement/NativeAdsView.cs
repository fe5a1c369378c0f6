using Vostrel.Engine.Hosting;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// An advert cell among the album cards: one of the game's own adverts, with the advertised album's
/// cover, its title, its line and its offer ("200 coins", "free with adverts"). Shown, it asks for an
/// advert on the next frame; a press on the cell or its offer opens the advertised album.
/// </summary>
public sealed class NativeAdsView : Component
{
    public const string FailedText = "Native ad failed to load: ";
    public const string NoAdvertText = "no house advert to show";

    /// <summary>The offer's label when the advert names none.</summary>
    public const string OpenText = "Have a look";

    private LobbyServices? _services;
    private bool _loadRequested;
    private PatternPicture? _iconPicture;

    public Image? _icon;

    public Text? _title;

    public Text? _description;

    public Text? _callToAction;

    public Button? _button;

    /// <summary>The advert on view, or none before one has loaded.</summary>
    public HouseAdCreative? Creative { get; private set; }

    /// <summary>The album the advert offers, when the catalogue has it.</summary>
    public Album? AdvertisedAlbum { get; private set; }

    /// <summary>Opens the advertised album, as a press on the cell does.</summary>
    public void Open()
    {
        if (AdvertisedAlbum is { } album)
        {
            Services?.Library?.OpenAlbum(album);
        }
    }

    protected override void Awake() => _button?.Clicked += Open;

    protected override void OnDestroy() => _button?.Clicked -= Open;

    protected override void OnEnable()
    {
        _services = null;
        _loadRequested = true;
    }

    protected override void LateUpdate()
    {
        if (_loadRequested)
        {
            _loadRequested = false;
            Load();
        }
        if (_iconPicture is not null && _icon is not null && Services is { } services)
        {
            _icon.Texture = services.Textures.Preview(_iconPicture);
        }
    }

    private LobbyServices? Services => _services ??= SceneObject.Stage is null ? null : LobbyServices.Of(SceneObject);

    private void Load()
    {
        var services = Services;
        if (services?.NativeAds?.Next() is not { } creative)
        {
            // The list asks again when the cell is shown again; asking every frame would find none as well.
            if (Creative is null)
            {
                EngineLog.Warning(FailedText + NoAdvertText);
            }
            return;
        }
        Creative = creative;
        AdvertisedAlbum = FindAlbum(services.Library, creative.albumId);
        var title = creative.Title.Length > 0 ? creative.Title : AdvertisedAlbum?.Name ?? "";
        if (title.Length > 0 && _title is not null)
        {
            Fit(_title, title);
        }
        if (creative.Text.Length > 0 && _description is not null)
        {
            Fit(_description, creative.Text);
        }
        _callToAction?.Content = creative.Offer.Length > 0 ? creative.Offer : OpenText;
        _iconPicture = null;
        if (AdvertisedAlbum is { } album && services.Library?.GetPatterns(album.Id) is [var first, ..])
        {
            _iconPicture = services.Pictures?.GetPreview(first, true);
        }
        _icon?.SceneObject.SetActive(_iconPicture is not null);
    }

    /// <summary>
    /// Shows <paramref name="content"/>, cut at a word with "…" when even the smallest size would
    /// overflow the box: an advert's lines come from the backend and may be any length.
    /// </summary>
    public static void Fit(Text text, string content)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(content);
        text.Content = content;
        var box = text.Rect.Size;
        var words = content.Split(' ');
        for (var count = words.Length - 1; count > 0 && !Fits(text, box); count--)
        {
            text.Content = string.Join(' ', words.Take(count)) + "…";
        }
    }

    private static bool Fits(Text text, System.Numerics.Vector2 box) =>
        box.X <= 0 || (text.PreferredSize.X <= box.X + 0.5f && text.PreferredSize.Y <= box.Y + 0.5f);

    private static Album? FindAlbum(ILobbyLibrary? library, int albumId)
    {
        if (library is null)
        {
            return null;
        }
        foreach (var category in library.GetCategories().Values)
        {
            if (library.GetAlbums(category.Id).Find(a => a.Id == albumId) is { } album)
            {
                return album;
            }
        }
        return null;
    }
}
