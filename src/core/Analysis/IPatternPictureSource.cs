namespace Vostrel.Stitch.Core.Analysis;

/// <summary>Where pattern pictures come from: the backend's picture cache, or a folder of files.</summary>
public interface IPatternPictureSource
{
    /// <summary>
    /// Answers at once: a picture that stays transparent until the real one has arrived, or null when
    /// there is no picture for <paramref name="imageShortCode"/> (the pattern id in decimal).
    /// The preferred size is the placeholder's, in pixels.
    /// </summary>
    PatternPicture? GetImage(string imageShortCode, int preferWidth, int preferHeight);
}
