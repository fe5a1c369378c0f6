using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Analysis;

namespace Vostrel.Stitch.Import;

/// <summary>
/// Brings a picked or dropped file in as the import window's picture: decoded at a reduced size
/// where the codec allows, upright, then resampled so that its longer side is 512 pixels. Every way
/// a file can fail ends as a <see cref="PictureFormatException"/> whose message the player can read.
/// </summary>
public static class ImportPicture
{
    /// <summary>Larger photos are refused before they are decoded.</summary>
    public const long MaxSourcePixels = 40_000_000;

    /// <exception cref="PictureFormatException">The file is missing, unreadable, not a picture, empty, truncated or too large.</exception>
    public static Picture Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Picture decoded;
        try
        {
            if (Directory.Exists(path))
            {
                throw new PictureFormatException($"\"{Path.GetFileName(path)}\" is a folder, not a picture.");
            }
            decoded = Picture.LoadScaled(path, ImportRules.PickedLongestSide, MaxSourcePixels);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new PictureFormatException($"The file \"{Path.GetFileName(path)}\" is no longer there.");
        }
        catch (UnauthorizedAccessException)
        {
            throw new PictureFormatException($"The file \"{Path.GetFileName(path)}\" cannot be read: permission denied.");
        }
        catch (IOException e)
        {
            throw new PictureFormatException($"The file \"{Path.GetFileName(path)}\" cannot be read: {e.Message}");
        }
        var (width, height) = ImportRules.PickedSize(decoded.Width, decoded.Height);
        // The resampling hands back cells with the bottom row first; the picture keeps its top row first.
        var picture = new Picture(width, height, PatternTexture.Rescale(decoded, width, height));
        picture.FlipVertical();
        return picture;
    }
}
