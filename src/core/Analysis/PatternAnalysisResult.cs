using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Interop;

namespace Vostrel.Stitch.Core.Analysis;

/// <summary>What the worker part of an analysis hands back to the main thread.</summary>
internal sealed class PatternAnalysisResult
{
    public QuantizeStatus Status { get; init; }

    /// <summary>The library's error code when <see cref="Status"/> is a settings or remapping error.</summary>
    public LiqError Error { get; init; }

    /// <summary>The opaque palette entries in palette order: the pattern's palette.</summary>
    public Color32[] Colors { get; init; } = [];

    /// <summary>Per cell, the index of its colour in <see cref="Colors"/>, or -1 when its quantized colour is not opaque.</summary>
    public int[] Cells { get; init; } = [];

    public static PatternAnalysisResult Failed(QuantizeStatus status, LiqError error = LiqError.Ok) =>
        new() { Status = status, Error = error };
}
