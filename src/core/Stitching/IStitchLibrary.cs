namespace Vostrel.Stitch.Core.Stitching;

/// <summary>What the stitch controller needs from the library controller.</summary>
public interface IStitchLibrary
{
    /// <summary>Id of the pattern being played.</summary>
    int CurrentPatternId { get; }
}
