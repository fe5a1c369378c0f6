using System.Numerics;
using Vostrel.Engine.Jobs;

namespace Vostrel.Stitch.Board;

/// <summary>
/// One build of a layer: the worker writes the colours and then the flag; the main thread reads the
/// colours only after it sees the flag. Each build has its own, so an abandoned job's late result
/// can never reach a newer build.
/// </summary>
internal sealed class LayerBuild
{
    private volatile bool _complete;

    public CancellationTokenSource Cancel { get; } = new();

    public Job? Job { get; set; }

    public Vector4[] Colors { get; private set; } = [];

    public bool Complete => _complete;

    public void Run(Vector4[] colors)
    {
        Colors = colors;
        _complete = true;
    }
}
