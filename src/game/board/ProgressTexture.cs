using System.Collections;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Tasks;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Board;

/// <summary>
/// The progress layer: each stitched cell in its stitch's colour (half opacity for a wrong colour).
/// Built once per game from the progress record, then kept up to date cell by cell from the stitch
/// events: each batch writes single pixels and the picture reaches the GPU once per frame.
/// </summary>
public sealed class ProgressTexture : Component
{
    private readonly List<PixelData> _pendingChanges = [];
    private PatternData? _pattern;
    private ProgressData? _progress;
    private LayerBuild? _build;
    private StepTask? _waiting;
    private bool _requiresUpdate;

    /// <summary>The element whose material receives the picture; the element this layer sits on when none is set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The material property that receives the picture.</summary>
    public string ProgressMaterialParameter { get; set; } = BoardMaterial.Progress;

    /// <summary>An image that also shows the picture, or none.</summary>
    public Image? TargetRawImage { get; set; }

    public FilterMode filterMode { get; set; } = FilterMode.Point;

    /// <summary>The picture, kept and reused across games; none before the first build.</summary>
    public Texture? currentTexture { get; private set; }

    /// <summary>Where a failed build is written down for support.</summary>
    public IAppLog Log { get; set; } = NullAppLog.Instance;

    /// <summary>True while a build is running or waiting for the layer to be enabled.</summary>
    public bool IsBuilding => _waiting is { IsDone: false } || _requiresUpdate;

    public void SetPattern(PatternData? pattern) => _pattern = pattern;

    /// <summary>
    /// Rebuilds the picture from a progress record (on a worker). Without a record or a pattern the
    /// picture becomes one transparent pixel.
    /// </summary>
    public void UpdateProgress(ProgressData? progress)
    {
        Abandon();
        if (progress is null || _pattern is null)
        {
            _progress = null;
            currentTexture ??= new Texture(1, 1, filterMode) { Name = nameof(ProgressTexture) };
            currentTexture.SetPicture(new Picture(1, 1));
            HandOver(currentTexture);
            return;
        }

        _progress = progress;
        if (IsActiveAndEnabled)
        {
            StartBuild();
        }
        else
        {
            _requiresUpdate = true;
        }
    }

    /// <summary>Applies accepted stitch changes (colour −1 takes a stitch away); one upload for the whole list.</summary>
    public void DrawPixels(IReadOnlyList<PixelData> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (_pattern is null || changes.Count == 0)
        {
            return;
        }

        // While a build runs, its snapshot predates these changes: they are applied over its result.
        if (_build is not null || _requiresUpdate)
        {
            _pendingChanges.AddRange(changes);
            return;
        }

        if (currentTexture is not { } texture || texture.Width != _pattern.Width || texture.Height != _pattern.Height)
        {
            return;
        }

        Apply(texture.Picture, changes);
        texture.Upload();
    }

    protected override void OnEnable()
    {
        if (_requiresUpdate && _progress is not null && _pattern is not null)
        {
            StartBuild();
        }
    }

    protected override void OnDisable()
    {
        var pending = _build is not null ? _progress : null;
        Abandon();
        if (pending is not null)
        {
            _progress = pending;
            _requiresUpdate = true;
        }
    }

    protected override void OnDestroy()
    {
        Abandon();
        currentTexture?.Dispose();
        currentTexture = null;
    }

    private void StartBuild()
    {
        _requiresUpdate = false;
        var pattern = _pattern!;

        // The controller changes the progress record in place while the worker would be reading it,
        // so the worker gets a copy of this moment; later changes wait in the pending list.
        var snapshot = new ProgressData { Width = _progress!.Width, Height = _progress.Height, pixels = (int[])_progress.pixels.Clone() };
        var build = new LayerBuild();
        _build = build;
        _pendingChanges.Clear();
        build.Job = Job.Schedule(() => build.Run(CellColors.Progress(pattern, snapshot, build.Cancel.Token)));
        _waiting = Stage.Tasks.Start(Build(pattern, build), this);
    }

    private IEnumerator Build(PatternData pattern, LayerBuild build)
    {
        while (!build.Complete)
        {
            if (build.Job!.IsDone && build.Job.Exception is { } error)
            {
                if (error is not OperationCanceledException)
                {
                    Log.Log($"{nameof(ProgressTexture)}: building the layer failed: {error}", LogType.Error);
                }

                _build = null;
                yield break;
            }

            yield return null;
        }

        if (!ReferenceEquals(build, _build))
        {
            yield break;
        }

        currentTexture ??= new Texture(pattern.Width, pattern.Height, filterMode) { Name = nameof(ProgressTexture) };
        currentTexture.Filter = filterMode;
        currentTexture.Resize(pattern.Width, pattern.Height);
        CellColors.CopyInto(build.Colors, pattern.Width, pattern.Height, currentTexture.Picture);
        Apply(currentTexture.Picture, _pendingChanges);
        _pendingChanges.Clear();
        currentTexture.Upload();
        _build = null;
        _progress = null;
        HandOver(currentTexture);
    }

    private void Apply(Picture picture, IReadOnlyList<PixelData> changes)
    {
        var pattern = _pattern!;
        foreach (var change in changes)
        {
            var (x, y) = (change.MapPosition.x, change.MapPosition.y);
            if ((uint)x >= (uint)pattern.Width || (uint)y >= (uint)pattern.Height)
            {
                continue;
            }

            var cell = x + (y * pattern.Width);
            var color = CellColors.Stitch(pattern, cell, change.ColorId);
            picture.SetPixel(x, CellColors.PictureRow(y, pattern.Height), CellColors.ToColor32(color));
        }
    }

    private void HandOver(Texture texture)
    {
        if (TargetRawImage is not null)
        {
            TargetRawImage.Texture = texture;
        }

        (TargetGraphic ?? GetComponent<Graphic>())?.Material?.SetTexture(ProgressMaterialParameter, texture);
    }

    private void Abandon()
    {
        _build?.Cancel.Cancel();
        _build = null;
        _waiting?.Stop();
        _waiting = null;
        _requiresUpdate = false;
    }
}
