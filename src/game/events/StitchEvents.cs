using Vostrel.Engine.Scene;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;

namespace Vostrel.Stitch.Events;

/// <summary>
/// The stitch controller's reports as events the scene wires its targets to: the pattern and the
/// progress as they are handed over, the accepted cell changes, and the start of a game with its
/// records and the screen it runs in.
/// </summary>
public sealed class StitchEvents : IDisposable
{
    private readonly StitchController _controller;
    private readonly SceneObject? _screen;

    public StitchEvents(StitchController controller, SceneObject? screen)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
        _screen = screen;
        controller.onPatternUpdate += RaisePattern;
        controller.onProgressUpdate += RaiseProgress;
        controller.OnCellDrawn += RaiseDrawn;
        controller.onInitted += RaiseStarted;
    }

    public PatternDataEvent onPatternUpdate { get; } = new();

    public ProgressDataEvent onProgressUpdate { get; } = new();

    public PixelsDrawnEvent OnCellDrawn { get; } = new();

    public GameStartedEvent OnGameStarted { get; } = new();

    public void Dispose()
    {
        _controller.onPatternUpdate -= RaisePattern;
        _controller.onProgressUpdate -= RaiseProgress;
        _controller.OnCellDrawn -= RaiseDrawn;
        _controller.onInitted -= RaiseStarted;
    }

    private void RaisePattern(PatternData data) => onPatternUpdate.Invoke(data);

    private void RaiseProgress(ProgressData progress) => onProgressUpdate.Invoke(progress);

    private void RaiseDrawn(IReadOnlyList<PixelData> changes) => OnCellDrawn.Invoke(changes);

    private void RaiseStarted()
    {
        if (_controller is { CurrentMeta: { } meta, CurrentData: { } data, CurrentProgress: { } progress })
        {
            OnGameStarted.Invoke(new GameStarted(meta, data, progress, _screen));
        }
    }
}
