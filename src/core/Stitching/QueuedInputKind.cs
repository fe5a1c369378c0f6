/*
 * Tells ReplayQueue which held-back call to repeat and which QueuedInput fields to read.
 */
namespace Vostrel.Stitch.Core.Stitching;

internal enum QueuedInputKind
{
    SelectColor,
    Tap,
    Drag,
    Boost,
    Unstitch,
}
