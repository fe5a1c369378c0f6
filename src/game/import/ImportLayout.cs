/*
 * Builds the import window as a tree of scene objects and wires it to one ImportView, which
 * receives the controls as fields and the clicks as handlers. Register stores only a factory, so
 * the shader file and the close icon are looked up when the template is built. Two panels share
 * the bottom strip: one for getting a picture, on view at first, and one for turning, sizing and
 * accepting it, which starts hidden.
 */
using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Library;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Import;

/// <summary>The template "Import": the import window laid out on the portrait 1080 x 1920 canvas.</summary>
public static class ImportLayout
{
    public const string Template = "Import";
    public const string ShaderFile = "shaders/flip.fs";

    /// <summary>The size slider's ends, in cells along the side of a square pattern.</summary>
    public const float SliderMin = 16;
    /// <summary>
    /// Must stay above SliderMin, because ImportRules.Size throws when the range is empty. Over
    /// these 72 steps the colour count climbs from 8 to 32, one more for every 3 steps.
    /// </summary>
    public const float SliderMax = 88;
    /// <summary>
    /// For a square picture ImportRules.Size turns 34 into 34 × 34 cells and 8 + 18 × 24 / 72 = 14
    /// colours. That is a quarter of the way along, so of two prices the first applies; the second
    /// starts at 52.
    /// </summary>
    public const float SliderStart = 34;

    /// <summary>
    /// Registers the template, its preview drawn with the flip shader from <paramref name="assetsFolder"/>
    /// and its close button with the cross of <paramref name="icons"/> when given.
    /// </summary>
    public static void Register(string assetsFolder, Func<string, TextureBase?>? icons = null) =>
        Templates.Register(Template, () => Build(LoadShader(assetsFolder), icons?.Invoke("close")));

    /// <summary>
    /// Returns null when the file is absent, and Build then leaves the view without a flip material
    /// instead of failing. A file that exists goes straight to Shader.FromFile, whose errors are
    /// not caught here.
    /// </summary>
    public static Shader? LoadShader(string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, ShaderFile);
        return File.Exists(path) ? Shader.FromFile(path) : null;
    }

    /// <summary>The window, with the drawn <paramref name="closeIcon"/> on its close button (a letter without it).</summary>
    public static SceneObject Build(Shader? flipShader, TextureBase? closeIcon = null)
    {
        var root = new SceneObject(Template);
        root.Rect.Stretch();
        ThemedColor.Paint(root.AddComponent<Image>(), LobbyColors.Dim);
        var window = Ui.Panel(root, "Window", PickerColors.Panel);
        window.Rect.Stretch(30, 30, 30, 30);

        var title = Ui.Label(window, "Title", "Your photo as a pattern", 60, TextAlignment.MiddleCenter, true);
        // The side margins of 140 keep the title clear of the close button, which takes up 110 +
        // 20 = 130 units at the right; the equal left margin keeps the text centred.
        Ui.TopStrip(title.SceneObject, 30, 100, 140, 140);

        var previewBox = Ui.Panel(window, "PreviewBox", LobbyColors.CardBackdrop);
        Ui.TopStrip(previewBox, 150, 900, 60, 60);
        var preview = Ui.Picture(previewBox, "Preview", null);
        // Hidden at first because it has no texture yet.
        preview.SceneObject.SetActive(false);
        var fitter = preview.SceneObject.AddComponent<RatioFitter>();

        var message = Ui.Label(window, "Message", "", 40, TextAlignment.MiddleCenter, false, LobbyColors.Muted);
        message.Wrap = true;
        Ui.TopStrip(message.SceneObject, 1065, 130, 60, 60);

        // The view is created before the buttons because their handlers are its methods. These
        // four fields are set before it joins the root; the controls made further down are
        // assigned one by one and are all in place when Build returns.
        var view = root.AddComponent(new ImportView
        {
            _cameraPreview = preview,
            _fitterPreview = fitter,
            _pixelShader = flipShader is null ? null : new Material(flipShader, "import flip"),
            _txtMessage = message,
        });

        var close = Ui.Button(window, "Close", "X", LobbyColors.AccentSoft, LobbyColors.Accent, 56, view.Close);
        Ui.Place(close.SceneObject, new Vector2(1, 1), new Vector2(110, 110), new Vector2(-20, -20), new Vector2(1, 1));
        Widgets.Round(close.GetComponent<Image>()!, Radius.Full);
        if (closeIcon is not null)
        {
            var cross = Ui.Picture(close.SceneObject, "Icon", closeIcon, LobbyColors.Accent);
            cross.PreserveAspect = true;
            Ui.Place(cross.SceneObject, new Vector2(0.5f), new Vector2(52, 52), Vector2.Zero);
            // The button was made with the letter "X", so a Text is there to find; it is hidden so
            // that the letter does not show together with the cross.
            close.SceneObject.GetComponentInChildren<Text>()!.SceneObject.SetActive(false);
        }

        var capture = Ui.Panel(window, "ImportPanel");
        Ui.BottomStrip(capture, 40, 560, 60, 60);
        view._importPanel = capture;
        view._takePictureButton = Ui.Button(capture, "TakePicture", "Take picture", LobbyColors.Accent, Colors.White, 52, view.OnTakePicture);
        Ui.TopStrip(view._takePictureButton.SceneObject, 0, 140);
        view._switchCameraButton = Ui.Button(capture, "SwitchCamera", "Switch camera", LobbyColors.AccentSoft, LobbyColors.Accent, 48, view.OnSwitchCamera);
        Ui.TopStrip(view._switchCameraButton.SceneObject, 170, 120);
        var choose = Ui.Button(capture, "ChoosePicture", "Choose a picture", LobbyColors.Accent, Colors.White, 52, view.OnImport);
        Ui.BottomStrip(choose.SceneObject, 40, 140);

        var apply = Ui.Panel(window, "ApplyPanel");
        // Same strip as ImportPanel, so only one of the two should be active at a time. On a
        // canvas 1920 high the window is 1860, which puts the strip's top at 1860 - 600 = 1260,
        // below the message's end at 1195.
        Ui.BottomStrip(apply, 40, 560, 60, 60);
        apply.SetActive(false);
        view._applyPanel = apply;
        var left = Ui.Button(apply, "TurnLeft", "Turn left", LobbyColors.AccentSoft, LobbyColors.Accent, 44, () => view.OnRotate(false));
        Ui.Place(left.SceneObject, new Vector2(0, 1), new Vector2(300, 100), Vector2.Zero, new Vector2(0, 1));
        var right = Ui.Button(apply, "TurnRight", "Turn right", LobbyColors.AccentSoft, LobbyColors.Accent, 44, () => view.OnRotate(true));
        Ui.Place(right.SceneObject, new Vector2(1, 1), new Vector2(300, 100), Vector2.Zero, new Vector2(1, 1));
        view._txtPattentSize = Ui.Label(apply, "Size", "", 44, TextAlignment.MiddleLeft);
        // Size and Colors share this strip and are kept apart only by their left and right
        // alignment, so both texts have to stay short.
        Ui.TopStrip(view._txtPattentSize.SceneObject, 120, 70);
        view._txtPaletteSize = Ui.Label(apply, "Colors", "", 44, TextAlignment.MiddleRight);
        Ui.TopStrip(view._txtPaletteSize.SceneObject, 120, 70);
        view._sizeSlider = BuildSlider(apply);
        Ui.TopStrip(view._sizeSlider.SceneObject, 200, 70, 20, 20);
        view._importPriceTxt = Ui.Label(apply, "Price", "", 40, TextAlignment.MiddleCenter, false, LobbyColors.Ink);
        view._importPriceTxt.Wrap = true;
        Ui.TopStrip(view._importPriceTxt.SceneObject, 290, 100);
        var use = Ui.Button(apply, "UseThisImage", "Use this picture", LobbyColors.Green, Colors.White, 50, view.OnUseThisImage);
        Ui.Place(use.SceneObject, new Vector2(1, 0), new Vector2(520, 130), Vector2.Zero, new Vector2(1, 0));
        var retake = Ui.Button(apply, "RetakeImage", "Another picture", LobbyColors.Muted, Colors.White, 46, view.OnRetakeImage);
        Ui.Place(retake.SceneObject, new Vector2(0, 0), new Vector2(400, 130), Vector2.Zero, new Vector2(0, 0));
        return root;
    }

    private static Slider BuildSlider(SceneObject parent)
    {
        var track = Ui.Panel(parent, "SizeSlider", LobbyColors.CardBackdrop);
        // The fill and the handle ignore raycasts, so that a press on either reaches the track,
        // which carries the Slider.
        var fill = Ui.Panel(track, "Fill", LobbyColors.AccentSoft, raycast: false);
        var handle = Ui.Panel(track, "Handle", LobbyColors.Accent, raycast: false);
        handle.Rect.SizeDelta = new Vector2(50, 0);
        var slider = track.AddComponent<Slider>();
        slider.MinValue = SliderMin;
        slider.MaxValue = SliderMax;
        slider.WholeNumbers = true;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        // Set after the range, so the value is placed between 16 and 88 and not within the
        // slider's initial limits, and without notifying, so building the window does not count as
        // a change by the player.
        slider.SetValueWithoutNotify(SliderStart);
        return slider;
    }
}
