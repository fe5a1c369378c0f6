using System.Collections;
using Vostrel.Engine.Tasks;
using Vostrel.Stitch.Backend;
using Vostrel.Stitch.Core.WorkFiles;

namespace Vostrel.Stitch.Library;

/// <summary>
/// Tells the player when a pattern's saved stitches could not be read: the work files set the
/// file aside and the pattern starts again, which should never happen without a word. The file is
/// gone once set aside, so the player hears it once.
/// </summary>
public static class ProgressSetAside
{
    public const string Text = "The saved stitches of a pattern could not be read, so it starts again.";

    public const float Seconds = 5f;

    /// <summary>Whether the file set aside held a pattern's stitches.</summary>
    public static bool LosesStitches(string name) => name == WorkFileNames.Progress;

    /// <summary>
    /// A handler for <see cref="WorkFileStore.FileSetAside"/> that tells the player through
    /// <paramref name="field"/>, once the screen that read the file is up.
    /// </summary>
    public static Action<string, string> TellThrough(IInfoField field, StepScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(scheduler);
        return (_, name) =>
        {
            if (LosesStitches(name))
            {
                scheduler.Start(Tell(field, static () => true));
            }
        };
    }

    /// <summary>Shows the text once <paramref name="shown"/> holds, after one more frame.</summary>
    public static IEnumerator Tell(IInfoField field, Func<bool> shown)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(shown);
        // The file is read while a screen is being built; that frame's length would eat the text's time.
        yield return new WaitUntil(shown);
        yield return null;
        field.ShowInfoField(Text, Seconds);
    }
}
