/*
 * Creates the share controls in code and wires them up in one call to Build, which leaves
 * everything except the Save and Share buttons inactive. Neither button captures anything itself:
 * both go through the replay's StartShare, which reaches the capture component by way of the
 * replay's _captureAndShare field. That component is given the prepared objects, while the buttons
 * of the choice panel call it directly. The order in which children are added also matters, since
 * later siblings lie over earlier ones.
 */
using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Screen;
using Vostrel.Stitch.Screen.Replay;

namespace Vostrel.Stitch.Sharing;

/// <summary>
/// The share part of the completion window: "Save" (to the gallery) and "Share" beside the button
/// back to the lobby, the choice between picture and video, the blocker and effects while a capture
/// runs, the captured picture over the replay, and the hashtag line that copies itself.
/// </summary>
public static class ShareView
{
    /// <summary>
    /// Used as scene object names; the visible captions are passed separately, so a caption can
    /// change without breaking a lookup by name.
    /// </summary>
    public const string SaveButton = "Save";
    public const string ShareButton = "Share";
    public const string ChoiceName = "ShareChoice";
    public const string PictureButton = "Picture";
    public const string VideoButton = "Video";

    private static readonly Color32 ChoiceColor = new(255, 252, 247, 255);
    private static readonly Color32 CopiedColor = new(46, 125, 70, 255);

    /// <summary>Adds the share controls to the window and makes <paramref name="origin"/>, the replay's area, the capture's target.</summary>
    public static CaptureAndShare Build(SceneObject window, SceneObject panel, SceneObject origin, HistoryAnimation replay, ScreenArt art, ShareServices services, IInfoField? info, Func<GeneralConfig> config, Action? updateAccount)
    {
        // Only these six are required: info may be null, and a null config is replaced below by a
        // function returning a default GeneralConfig.
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(services);
        var captureArt = services.ArtFor(art);
        // ObjectCapture asks its target for an ICaptureSource; without this component it would lay
        // out an empty object instead of the replay.
        origin.AddComponent(new ReplayCaptureSource { Replay = replay, Art = captureArt });

        // The window's replay in stitches too, as its captures show it.
        if (replay._imgHistory is { } history)
        {
            history.Material = captureArt.StitchMaterial();
        }

        // A child of the replay's area, yet absent from captures, because ReplayCaptureSource
        // builds its copy from scratch with just a stitched picture in it.
        var preview = origin.AddChild("SharedPicture");
        preview.Rect.Stretch();
        var previewImage = preview.AddComponent<Image>();
        previewImage.RaycastTarget = false;
        preview.SetActive(false);

        // Save and Share sit at -335 and 335 from the bottom centre. At 210 wide, each covers 230
        // to 440 units from the middle, leaving a gap of 460 between them.
        var save = StitchScreen.TextButton(panel, SaveButton, "Save", art, new Vector2(0.5f, 0), new Vector2(210, 120), new Vector2(-335, 50), new Vector2(0.5f, 0));
        var share = StitchScreen.TextButton(panel, ShareButton, "Share", art, new Vector2(0.5f, 0), new Vector2(210, 120), new Vector2(335, 50), new Vector2(0.5f, 0));

        // Added before the choice panel so that the panel lies over it; unlike the preview and
        // effects, its image keeps the default raycast setting.
        var blocker = window.AddChild("ShareBlocker");
        blocker.Rect.Stretch();
        blocker.AddComponent<Image>().Color = new Color32(0, 0, 0, 60);
        blocker.SetActive(false);

        // Both captions stretch over this same 640 x 80 strip, so they would overlap if active
        // together.
        var effects = origin.AddChild("CaptureEffects");
        effects.Rect.Place(new Vector2(0.5f, 1), new Vector2(640, 80), new Vector2(0, -16), new Vector2(0.5f, 1));
        var recording = Effect(effects, "VideoEffect", "Recording the video\u2026", art);
        var photographing = Effect(effects, "PictureEffect", "Taking the picture\u2026", art);

        var choice = window.AddChild(ChoiceName);
        choice.Rect.Place(new Vector2(0.5f), new Vector2(760, 420), Vector2.Zero, new Vector2(0.5f));
        var choiceBack = choice.AddComponent<Image>();
        choiceBack.Texture = art.Rounded;
        choiceBack.Color = ChoiceColor;
        var question = StitchScreen.Label(choice, "Question", "Share a picture or a video?", 44, new Color32(60, 52, 48, 255));
        question.SceneObject.Rect.Place(new Vector2(0.5f, 1), new Vector2(700, 100), new Vector2(0, -30), new Vector2(0.5f, 1));
        var picture = StitchScreen.TextButton(choice, PictureButton, "Picture", art, new Vector2(0.5f, 0.5f), new Vector2(300, 110), new Vector2(-170, -10), new Vector2(0.5f));
        var movie = StitchScreen.TextButton(choice, VideoButton, "Video", art, new Vector2(0.5f, 0.5f), new Vector2(300, 110), new Vector2(170, -10), new Vector2(0.5f));
        var cancel = StitchScreen.TextButton(choice, "Cancel", "Cancel", art, new Vector2(0.5f, 0), new Vector2(260, 90), new Vector2(0, 30), new Vector2(0.5f, 0));
        choice.SetActive(false);

        var capture = window.AddComponent(new CaptureAndShare
        {
            Services = services,
            Art = captureArt,
            Target = origin,
            _imageShow = previewImage,
            _blocker = blocker,
            VideoImagePopUp = choice,
            _videoEffect = recording,
            _screenshotEffect = photographing,
            generalGameConfig = config ?? (() => new GeneralConfig()),
            InfoField = info,
            UpdateAccount = updateAccount,
        });
        // Must be set before a click can start a share; ReplayExport swaps this field for itself
        // during its own StartShare call and then puts it back.
        replay._captureAndShare = capture;
        save.GetComponent<Button>()!.Clicked += () => replay.StartShare((int)PostShareAction.CameraRoll);
        share.GetComponent<Button>()!.Clicked += () => replay.StartShare((int)PostShareAction.ShareFileAndText);
        picture.GetComponent<Button>()!.Clicked += capture.ShareScreenShot;
        movie.GetComponent<Button>()!.Clicked += capture.ShareVideo;
        cancel.GetComponent<Button>()!.Clicked += capture.CancelChoice;

        // The hashtag is optional: without a child of that name carrying a Text, the window simply
        // has no copy line.
        if (panel.FindChild("Hashtag") is { } hashtag && hashtag.GetComponent<Text>() is { } line)
        {
            var copy = hashtag.AddComponent(new CopyUIText { Label = line, Clipboard = services.Clipboard });
            // Read once here, so NotCopied restores the colour the line had at build time, not one
            // given to it later.
            var ink = line.Color;
            copy.OnCopied += () => line.Color = CopiedColor;
            copy.NotCopied += () => line.Color = ink;
            // The text is the button's clickable surface, so it has to receive the pointer.
            line.RaycastTarget = true;
            hashtag.AddComponent<Button>().Clicked += copy.CopyText2ClipBoard;
        }

        // How a share went is told over everything the window has.
        (info as Component)?.SceneObject.SetAsLastSibling();
        return capture;
    }

    /// <summary>
    /// Returns the effect inactive and transparent to the pointer in both its back and its text, so
    /// showing it never intercepts a click.
    /// </summary>
    private static SceneObject Effect(SceneObject parent, string name, string caption, ScreenArt art)
    {
        var obj = parent.AddChild(name);
        obj.Rect.Stretch();
        var back = obj.AddComponent<Image>();
        back.Texture = art.Rounded;
        back.Color = new Color32(40, 34, 30, 200);
        back.RaycastTarget = false;
        var text = StitchScreen.Label(obj, "Text", caption, 36, Colors.White);
        text.RaycastTarget = false;
        obj.SetActive(false);
        return obj;
    }
}
