namespace Vostrel.Engine.Pictures;

/// <summary>Raised when bytes cannot be decoded as a picture (garbage, truncated, unsupported or too large).</summary>
public sealed class PictureFormatException : Exception
{
    public PictureFormatException()
    {
    }

    public PictureFormatException(string message)
        : base(message)
    {
    }

    public PictureFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
