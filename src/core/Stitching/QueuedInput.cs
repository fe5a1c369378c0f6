namespace Vostrel.Stitch.Core.Stitching;

/// <summary>One call held back while the initial count runs; drags and booster calls keep their cells in shared lists.</summary>
internal readonly record struct QueuedInput(QueuedInputKind Kind, float X, float Y, int Start, int Count, int Value);
