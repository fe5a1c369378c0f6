using System.Numerics;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;

namespace Vostrel.Stitch.Board;

/// <summary>
/// The board on one scene object: an image drawn with its own copy of the board material, carrying
/// the number, colour and progress layers. <see cref="Connect"/> feeds the layers from the stitch controller.
/// </summary>
public sealed class BoardLayers : IDisposable
{
    private StitchController? _controller;

    private BoardLayers(Image image, NumericalTexture numbers, ColorTexture color, ProgressTexture progress)
    {
        Image = image;
        Numbers = numbers;
        Color = color;
        Progress = progress;
    }

    /// <summary>
    /// The board image: its picture is the colour layer (the shader derives the grey level it needs
    /// from it), its material the board material.
    /// </summary>
    public Image Image { get; }

    public Material Material => Image.Material!;

    public NumericalTexture Numbers { get; }

    /// <summary>Each cell in its palette colour: the board's own picture, and the minimap's where no photo of the pattern is at hand.</summary>
    public ColorTexture Color { get; }

    public ProgressTexture Progress { get; }

    /// <summary>
    /// Adds the board image and its layers to <paramref name="board"/>, which gives the board its
    /// rectangle; a layer whose build fails writes to <paramref name="log"/>.
    /// </summary>
    public static BoardLayers Create(SceneObject board, BoardArtwork artwork, IAppLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        var image = board.AddComponent<Image>();
        image.Material = BoardMaterial.Create(artwork);
        board.AddComponent<MaterialCopy>();
        var numbers = board.AddComponent<NumericalTexture>();
        var color = board.AddComponent<ColorTexture>();
        color.Targets.Add(image);
        var progress = board.AddComponent<ProgressTexture>();
        log ??= NullAppLog.Instance;
        numbers.Log = log;
        color.Log = log;
        progress.Log = log;
        return new BoardLayers(image, numbers, color, progress);
    }

    /// <summary>Builds the pattern layers (on workers); the progress layer waits for <see cref="UpdateProgress"/>.</summary>
    public void SetPattern(PatternData? pattern)
    {
        Numbers.GetUpdate(pattern);
        Color.GetUpdate(pattern);
        Progress.SetPattern(pattern);
    }

    public void UpdateProgress(ProgressData? progress) => Progress.UpdateProgress(progress);

    public void DrawPixels(IReadOnlyList<PixelData> changes) => Progress.DrawPixels(changes);

    /// <summary>Highlights the cells of a colour; −1 highlights none.</summary>
    public void SetHighlight(int colorId) => Numbers.SetCurrentColor(colorId);

    /// <summary>The zoom fraction, 0 zoomed out to 1 zoomed in: numbers and the grid fade in with it.</summary>
    public void SetTransparent(float zoom) => Material.SetFloat(BoardMaterial.Transparent, zoom);

    /// <summary>The weave over the board: the stitch tile in <paramref name="tint"/> at <paramref name="opacity"/> (0 to 1; 0 shows none).</summary>
    public void SetOverlay(Color32 tint, float opacity) =>
        Material.SetColor(BoardMaterial.Overlay, new Vector4(tint.r / 255f, tint.g / 255f, tint.b / 255f, Math.Clamp(opacity, 0f, 1f)));

    /// <summary>Follows a controller's pattern, progress and stitch events until <see cref="Dispose"/> or the next connect.</summary>
    public void Connect(StitchController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        Dispose();
        _controller = controller;
        controller.onPatternUpdate += SetPattern;
        controller.onProgressUpdate += UpdateProgress;
        controller.OnCellDrawn += DrawPixels;
    }

    public void Dispose()
    {
        if (_controller is { } controller)
        {
            controller.onPatternUpdate -= SetPattern;
            controller.onProgressUpdate -= UpdateProgress;
            controller.OnCellDrawn -= DrawPixels;
            _controller = null;
        }
    }
}
