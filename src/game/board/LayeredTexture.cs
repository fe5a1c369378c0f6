using System.Collections;
using System.Numerics;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Logging;

namespace Vostrel.Stitch.Board;

/// <summary>
/// A board layer built from the pattern: one pixel per cell, filled by a worker job and handed to the
/// board's elements when it is done. Subclasses choose the colours (<see cref="TextureJob"/>) and
/// where the picture goes (<see cref="PostProceed"/>).
/// </summary>
public abstract class LayeredTexture : Component
{
    private PatternData? _patternData;
    private LayerBuild? _build;
    private StepTask? _waiting;
    private bool _requiresUpdate;

    /// <summary>Sampling of the layer's picture; point sampling keeps one flat value per cell, which the number encoding needs.</summary>
    public FilterMode filterMode { get; set; } = FilterMode.Point;

    /// <summary>The pattern being built, or none once it has been handed over.</summary>
    public PatternData? patternData => _patternData;

    /// <summary>The running build's job has filled its colours.</summary>
    public bool numericComplete => _build?.Complete ?? false;

    /// <summary>Where a failed build is written down for support.</summary>
    public IAppLog Log { get; set; } = NullAppLog.Instance;

    /// <summary>True while a build is running or waiting for the layer to be enabled.</summary>
    public bool IsBuilding => _waiting is { IsDone: false } || _requiresUpdate;

    /// <summary>The last picture built, or none before the first build. The layer owns it: a new build disposes the one it replaces.</summary>
    public Texture? Picture { get; private set; }

    /// <summary>Raised after a new picture has been handed over.</summary>
    public event Action<Texture>? PictureChanged;

    /// <summary>Builds the layer for a pattern; a build still running for an earlier pattern is abandoned. None only abandons.</summary>
    public void GetUpdate(PatternData? data)
    {
        Abandon();
        _patternData = data;
        if (data is null)
        {
            _requiresUpdate = false;
            return;
        }

        if (IsActiveAndEnabled)
        {
            StartBuild();
        }
        else
        {
            _requiresUpdate = true;
        }
    }

    /// <summary>The per-cell colours of the pattern; runs on a worker thread and must only read the pattern.</summary>
    protected virtual Vector4[] TextureJob(PatternData pattern, CancellationToken cancel) =>
        new Vector4[pattern.Width * pattern.Height];

    /// <summary>Hands the finished picture over; the base drops the job and the pattern.</summary>
    protected virtual void PostProceed(Texture picture)
    {
        _build = null;
        _patternData = null;
    }

    protected override void OnEnable()
    {
        if (_requiresUpdate && _patternData is not null)
        {
            StartBuild();
        }
    }

    protected override void OnDisable()
    {
        // A build cut short by hiding the board is finished when it is shown again, so the pattern is kept.
        var pending = _waiting is { IsDone: false } ? _patternData : null;
        Abandon();
        if (pending is not null)
        {
            _requiresUpdate = true;
        }
    }

    protected override void OnDestroy()
    {
        Abandon();
        _patternData = null;
        Picture?.Dispose();
        Picture = null;
    }

    private void StartBuild()
    {
        _requiresUpdate = false;
        var pattern = _patternData!;
        var build = new LayerBuild();
        _build = build;
        build.Job = Job.Schedule(() => build.Run(TextureJob(pattern, build.Cancel.Token)));
        _waiting = Stage.Tasks.Start(Build(pattern, build), this);
    }

    private IEnumerator Build(PatternData pattern, LayerBuild build)
    {
        while (!build.Complete)
        {
            if (build.Job!.IsDone && build.Job.Exception is { } error)
            {
                // The layer keeps its previous picture; the failure is written down for support.
                if (error is not OperationCanceledException)
                {
                    Log.Log($"{GetType().Name}: building the layer failed: {error}", LogType.Error);
                }

                yield break;
            }

            yield return null;
        }

        if (!ReferenceEquals(build, _build))
        {
            yield break;
        }

        // The build is over from here on: whoever hears of the new picture sees the layer idle.
        _waiting = null;
        var texture = new Texture(pattern.Width, pattern.Height, filterMode) { Name = GetType().Name };
        CellColors.CopyInto(build.Colors, pattern.Width, pattern.Height, texture.Picture);
        texture.Upload();
        var replaced = Picture;
        Picture = texture;
        PostProceed(texture);
        replaced?.Dispose();
        PictureChanged?.Invoke(texture);
    }

    private void Abandon()
    {
        _build?.Cancel.Cancel();
        _build = null;
        _waiting?.Stop();
        _waiting = null;
    }
}
