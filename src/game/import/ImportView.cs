using System.Globalization;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Import;

/// <summary>
/// The import window: a picture from the camera, the file picker or a file dropped on the window,
/// turned in quarter turns, sized by the slider (which also sets the colours and the price) and,
/// once paid for, handed to the library as a new photo pattern. Opened through the pop-up queue as
/// the kind Import; a request whose data is a file path opens with that file.
/// </summary>
public sealed partial class ImportView : WindowView
{
    public const int ColorsMin = ImportRules.ColorsMin;
    public const int ColorsMax = ImportRules.ColorsMax;
    public const string PickerTitle = "SelectImage for pattern";
    public const string SizeFormat = "Size: {0}x{1}";
    public const string ColorsFormat = "Colors: {0}";
    public const string PriceFormat = "Would you like to use {0} COINS to make another?";
    public const string CameraError = "Can't initialize the camera";
    public const string NoCameraText = "No camera was found on this computer. Choose a picture, or drop one on the window.";
    public const string StartText = "Choose a picture for your pattern, or drop one on the window.";
    public const string SpendFailedText = "The coins could not be spent. Please try again.";
    public const string BuyImportKey = "buy_import";

    public MenuController? _controller;
    public Image? _cameraPreview;
    public Slider? _sizeSlider;
    public Material? _pixelShader;
    public SceneObject? _importPanel;
    public SceneObject? _applyPanel;
    public Text? _importPriceTxt;
    public Text? _txtPattentSize;
    public Text? _txtPaletteSize;
    public RatioFitter? _fitterPreview;

    /// <summary>The capture panel's message: what to do, no camera, or why a file was refused.</summary>
    public Text? _txtMessage;

    public Button? _takePictureButton;
    public Button? _switchCameraButton;

    public CameraType _currentCamera = CameraType.NotSet;
    public (int x, int y) _cameraSize = (480, 640);
    public RotationDirection _currentRotation = RotationDirection.Default;
    public (int x, int y, int z) _startFlip;
    public (int x, int y) _patternSize;
    public int _paletteSize;
    public float _aspect = 1f;
    public int currentPrice;

    private ICameraFeed? _cameraTexture;
    private int _cameraFrameShown;
    private Picture? _currentTexture;
    private Texture? _previewTexture;
    private ImportFlips _flips = new(1f, 0, 0, 0);
    private FilePicker? _picker;
    private bool _spending;
    private ImportServices? _services;

    /// <summary>The taken or picked picture, upright; none while capturing.</summary>
    public Picture? CurrentPicture => _currentTexture;

    /// <summary>The switches the preview shows and the confirmed render applies.</summary>
    public ImportFlips CurrentFlips => _flips;

    public FilePicker? Picker => _picker is { IsDestroyed: false } ? _picker : null;

    /// <summary>The confirm panel is on view: a picture is waiting to be sized and paid for.</summary>
    public bool IsApplying => _applyPanel?.ActiveSelf == true;

    /// <summary>The camera is running and shown.</summary>
    public bool IsCameraLive => _cameraTexture is not null;

    private ImportServices? Services => _services ??= ImportServices.Of(SceneObject);

    private MenuController? Controller =>
        _controller ??= Services?.Library ?? SceneObject.GetComponentInParent<MenuController>() ?? SceneObject.Stage?.Root.GetComponentInChildren<MenuController>();

    public override void SetData(CallObject callObject)
    {
        base.SetData(callObject);
        if (callObject.data is string path && path.Length > 0)
        {
            OnImageSelect(path);
        }
    }

    /// <summary>Freezes the live picture as the picture to use.</summary>
    public void OnTakePicture()
    {
        if (_cameraTexture is not { } camera || camera.CopyFrame() is not { } frame)
        {
            return;
        }
        camera.Pause();
        UsePicture(frame);
        StopCamera();
    }

    public void OnRotate(bool clockwise)
    {
        _currentRotation = ImportRules.Turn(_currentRotation, clockwise);
        ApplyFlips();
    }

    /// <summary>Opens the file picker in place of the gallery.</summary>
    public void OnImport()
    {
        _startFlip = (0, 0, 0);
        SetSwitches(new ImportFlips(_aspect, 0, 0, 0));
        StopCamera();
        _currentCamera = CameraType.NotSet;
        if (Picker is not null)
        {
            return;
        }
        var services = Services;
        _picker = FilePicker.Build(SceneObject, PickerTitle, services?.HomeFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            services?.PicturesFolder() ?? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), services?.Enumerate);
        _picker.Picked += path =>
        {
            ClosePicker();
            OnImageSelect(path);
        };
        _picker.Cancelled += () =>
        {
            ClosePicker();
            OnPickerCancel();
        };
    }

    /// <summary>A picked or dropped file: brought in at 512 pixels on its longer side, or refused in words.</summary>
    public void OnImageSelect(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            InitCamera();
            return;
        }
        ClosePicker();
        Picture picture;
        try
        {
            picture = ImportPicture.Load(path);
        }
        catch (PictureFormatException e)
        {
            OnPickerError(e.Message);
            return;
        }
        StopCamera();
        _currentCamera = CameraType.NotSet;
        _startFlip = (0, 0, 0);
        UsePicture(picture);
        Services?.Log.Log($"import picture {picture.Width}x{picture.Height} from {Path.GetFileName(path)}", LogType.Log);
    }

    public void OnPickerCancel() => InitCamera();

    /// <summary>A file that could not be used: said in the window and logged; a picture already shown stays.</summary>
    public void OnPickerError(string message)
    {
        if (!IsApplying)
        {
            InitCamera();
        }
        Services?.Log.Log(message, LogType.Error);
        ShowMessage(message, error: true);
    }

    /// <summary>Pays for the pattern and hands the turned picture to the library; too few coins shows the out-of-coins notice.</summary>
    public void OnUseThisImage()
    {
        var services = Services;
        if (_currentTexture is not { } picture || services is null || _spending)
        {
            return;
        }
        if (services.Account.Coins < currentPrice)
        {
            services.Windows?.ShowOutOfCoins();
            return;
        }
        _spending = true;
        var price = currentPrice;
        var size = _patternSize;
        var colors = _paletteSize;
        var flips = _flips;
        var controller = Controller;
        services.Account.ImportAprove(price,
            () =>
            {
                // Paid: the pattern is made even if the window was closed while the answer travelled.
                var render = ImportRender.Apply(picture, flips);
                if (controller is null)
                {
                    services.Log.Log("import paid but no library to make the pattern", LogType.Error);
                }
                else
                {
                    // A file dropped on the stitching screen: that pattern is left (and saved) for the new one.
                    if (controller.IsGame)
                    {
                        controller.OpenLobby();
                    }
                    controller.CreateCustomPattern(size, colors, render);
                }
                services.Analytics?.CoinEarnedOrSpendEvent(BuyImportKey, price);
                Close();
            },
            () =>
            {
                _spending = false;
                if (!IsDestroyed)
                {
                    ShowMessage(SpendFailedText, error: true);
                }
            });
    }

    /// <summary>Back to the capture panel; the picture is let go.</summary>
    public void OnRetakeImage()
    {
        _currentTexture = null;
        _cameraPreview?.SceneObject.SetActive(false);
        _importPanel?.SetActive(true);
        _applyPanel?.SetActive(false);
        InitCamera();
    }

    public void OnSwitchCamera() => SetCamera(_currentCamera == CameraType.Main ? CameraType.Front : CameraType.Main);

    /// <summary>The slider: the pattern's cells, its colours and the price.</summary>
    public void OnSizeChanged(float value)
    {
        if (_sizeSlider is not { } slider)
        {
            return;
        }
        var prices = Services?.Prices() ?? [];
        if (prices.Count == 0 || slider.MaxValue <= slider.MinValue)
        {
            return;
        }
        var aspect = _fitterPreview?.AspectRatio ?? _flips.Aspect;
        var size = ImportRules.Size(value, slider.MinValue, slider.MaxValue, aspect, prices);
        _patternSize = (size.Width, size.Height);
        _paletteSize = size.Colors;
        currentPrice = size.Price;
        SetText(_txtPattentSize, string.Format(CultureInfo.InvariantCulture, SizeFormat, size.Width, size.Height));
        SetText(_txtPaletteSize, string.Format(CultureInfo.InvariantCulture, ColorsFormat, size.Colors));
        SetText(_importPriceTxt, string.Format(CultureInfo.InvariantCulture, PriceFormat, size.Price));
    }

    /// <summary>Destroys the window; the queue lets the next one in.</summary>
    public new void Close() => SceneObject.Destroy();

    protected override void Awake()
    {
        base.Awake();
        if (_sizeSlider is not null)
        {
            _sizeSlider.ValueChanged += OnSizeChanged;
        }
    }

    protected override void Start()
    {
        // A window opened with a file already shows it.
        if (_currentTexture is null)
        {
            _importPanel?.SetActive(true);
            _applyPanel?.SetActive(false);
            InitCamera();
        }
    }

    protected override void Update()
    {
        // The picker in front takes the back key itself; the window is in front of everything else,
        // whether the queue or the lobby's overlay shows it.
        if (Picker is null && BackKey.Take(Stage))
        {
            Close();
        }
        ShowCameraFrame();
    }

    protected override void OnDestroy()
    {
        StopCamera();
        _previewTexture?.Dispose();
        _previewTexture = null;
    }

    private void ClosePicker()
    {
        if (_picker is { IsDestroyed: false } picker)
        {
            picker.SceneObject.Destroy();
        }
        _picker = null;
    }

    private void UsePicture(Picture picture)
    {
        _currentTexture = picture;
        _aspect = picture.Width / (float)picture.Height;
        ShowPicture(picture);
        _importPanel?.SetActive(false);
        _applyPanel?.SetActive(true);
        ShowMessage("", error: false);
        ApplyFlips();
    }

    /// <summary>The switches for the current rotation; every desktop source arrives upright.</summary>
    private void ApplyFlips()
    {
        SetSwitches(ImportRules.PickedFlips(_currentRotation, _aspect));
        OnSizeChanged(_sizeSlider?.Value ?? 0f);
    }

    private void SetSwitches(ImportFlips flips)
    {
        _flips = flips;
        if (_fitterPreview is not null)
        {
            _fitterPreview.AspectRatio = flips.Aspect;
        }
        if (_cameraPreview?.Material is { } material)
        {
            material.SetInt("_flipDiag", flips.FlipDiag);
            material.SetInt("_flipX", flips.FlipX);
            material.SetInt("_flipY", flips.FlipY);
        }
    }

    private void ShowPicture(Picture picture)
    {
        if (_cameraPreview is null)
        {
            return;
        }
        if (_previewTexture is { } texture && texture.Width == picture.Width && texture.Height == picture.Height)
        {
            texture.SetPicture(picture);
        }
        else
        {
            _previewTexture?.Dispose();
            _previewTexture = new Texture(picture) { Name = "import preview" };
        }
        _cameraPreview.Texture = _previewTexture;
        _cameraPreview.Material ??= _pixelShader is null ? null : new Material(_pixelShader);
        _cameraPreview.SceneObject.SetActive(true);
    }

    private void ShowMessage(string text, bool error)
    {
        if (_txtMessage is null)
        {
            return;
        }
        _txtMessage.Content = text.Length > 0 ? text : IsApplying ? "" : CameraMessage;
        ThemedColor.Paint(_txtMessage, error ? LobbyColors.Red : LobbyColors.Muted);
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
