using System.Globalization;
using System.Numerics;
using Vostrel.Engine.Animation;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Analysis;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Engagement;

/// <summary>
/// The window that confirms buying a locked album for coins: the album's name, the price it is sold
/// at now, the number of patterns and the first pattern's preview covering the picture frame.
/// </summary>
public sealed class AlbumPurchaseView : Component
{
    private LobbyServices? _services;
    private PatternPicture? _previewPicture;
    private int _shownPrice;
    private bool _confirmed;

    public Text? _title;

    public Text? _price;

    public Text? _patternsAmount;

    public Image? _preview;

    public SceneObject? _hiddenGo;

    public Album? _currentAlbum { get; private set; }

    public ILobbyLibrary? _controller { get; set; }

    public int ShownPrice => _shownPrice;

    public void Open(Album album)
    {
        ArgumentNullException.ThrowIfNull(album);
        _currentAlbum = album;
        _confirmed = false;
        var services = Services;
        var library = _controller ?? services?.Library;
        var patterns = library?.GetPatterns(album.Id) ?? [];
        SceneObject.SetActive(true);
        _title?.Content = album.Name;
        _shownPrice = album.DiscountAvailable(services?.Clock ?? TimeProvider.System) ? album.NewPrice : album.Price;
        _price?.Content = _shownPrice.ToString("0", CultureInfo.InvariantCulture);
        _patternsAmount?.Content = string.Format(CultureInfo.InvariantCulture, "{0} patterns", patterns.Count);
        _previewPicture = null;
        if (patterns.Count > 0)
        {
            var first = patterns[0];
            _hiddenGo?.SetActive(first.Hidden);
            _previewPicture = services?.Pictures?.GetPreview(first, true);
        }
        else
        {
            _hiddenGo?.SetActive(false);
        }
        ShowPreview();
    }

    /// <summary>Buys with enough coins and closes shortly after; otherwise hides and asks for the out-of-coins notice.</summary>
    public void OnConfirm()
    {
        // A second press while the first purchase is under way must not send a second one.
        if (_currentAlbum is not { } album || _confirmed || Services is not { } services || services.Account is not { } account)
        {
            return;
        }
        if (account.Coins >= _shownPrice)
        {
            _confirmed = true;
            account.BuyAlbum(album.Id);
            services.Analytics.OnAlbumBuy(album.Name, _shownPrice);
            Tween.Delayed(0.2f, Close).SetTarget(SceneObject);
        }
        else
        {
            SceneObject.SetActive(false);
            services.Windows?.ShowOutOfCoins();
        }
    }

    /// <summary>Removes the window.</summary>
    public void Close()
    {
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    protected override void OnEnable() => _services = null;

    // The back key closes the confirmation as declining it would; late, so a window of the pop-up
    // queue in front of it takes the key first.
    protected override void LateUpdate()
    {
        if (BackKey.Take(Stage))
        {
            Close();
            return;
        }
        ShowPreview();
    }

    private LobbyServices? Services => _services ??= SceneObject.Stage is null ? null : LobbyServices.Of(SceneObject);

    private void ShowPreview()
    {
        if (_preview is null)
        {
            return;
        }
        if (_previewPicture is null || Services is not { } services)
        {
            _preview.Enabled = false;
            return;
        }
        var texture = services.Textures.Preview(_previewPicture);
        _preview.Enabled = true;
        _preview.Texture = texture;
        // Native size scaled until the whole cover fits the frame: the player sees all of the picture they buy.
        var frame = _preview.SceneObject.Parent?.Rect.Size ?? Vector2.One;
        var scale = MathF.Min(frame.X / Math.Max(1, texture.Width), frame.Y / Math.Max(1, texture.Height));
        _preview.Rect.SizeDelta = new Vector2(texture.Width * scale, texture.Height * scale);
    }
}
