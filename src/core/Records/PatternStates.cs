/*
 * Stages of a pattern's progress; Clear is zero, so new PatternMeta entries start there.
 */
namespace Vostrel.Stitch.Core.Records;

public enum PatternStates
{
    Clear = 0,
    InProgress = 1,
    Completed = 2,
}
