namespace Vostrel.Stitch.Import;

/// <summary>The preview's shown aspect and the flip shader's three switches for one rotation.</summary>
public readonly record struct ImportFlips(float Aspect, int FlipDiag, int FlipX, int FlipY);
