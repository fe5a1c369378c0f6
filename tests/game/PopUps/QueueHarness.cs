/*
 * Builds a PopUpManager in a headless scene and stands in as its sound player, so tests can read
 * the shown window, the board state and the sounds played. The constructor wires the manager's
 * callbacks before it steps the first frame.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Core.Audio;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Logging;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.PopUps;

/// <summary>A headless pop-up queue with the built-in windows, an info field and a log.</summary>
public sealed class QueueHarness : IDisposable, IFxPlayer
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vostrel-popups-" + Guid.NewGuid().ToString("N"));

    public QueueHarness()
    {
        PopUpTemplates.Register();
        Host = new HeadlessHost();
        Log = new AppLog(new WorkFileStore(_folder), Host.Time);
        var obj = Host.Root.AddChild("PopUps");
        obj.Rect.Stretch();
        Manager = obj.AddComponent<PopUpManager>();
        (Manager.infoFieldGO, Manager.infoText) = PopUpTemplates.BuildInfoField(obj);
        Manager.BoardBlockedChanged += blocked => BoardTouch = !blocked;
        Manager.Fx = this;
        Manager.Log = Log;
        // This frame lets the manager do its first-frame work, such as hiding the info field.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public PopUpManager Manager { get; }

    public AppLog Log { get; }

    public bool BoardTouch { get; private set; } = true;

    public List<SoundsTypes> Sounds { get; } = [];

    /// <summary>
    /// CurrentWindow decides: the key reads null once no window is open, whatever currentPop holds.
    /// </summary>
    public string? ShownKey => Manager.CurrentWindow is null ? null : Manager.currentPop?.data?.key;

    public string? ShownText => Manager.currentPop?.messageTxt?.Content;

    public void PlayFx(SoundsTypes sound) => Sounds.Add(sound);

    public void Dispose()
    {
        // The folder may never have been created, and deleting a missing one throws.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }
}
