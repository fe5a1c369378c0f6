/*
 * Names the native status numbers: zero is success, and the failures run from 99 to 106.
 */
namespace Vostrel.Stitch.Core.Interop;

/// <summary>The library's <c>liq_error</c> codes.</summary>
public enum LiqError
{
    Ok = 0,
    QualityTooLow = 99,
    ValueOutOfRange = 100,
    OutOfMemory = 101,
    Aborted = 102,
    BitmapNotAvailable = 103,
    BufferTooSmall = 104,
    InvalidPointer = 105,
    Unsupported = 106,
}
