/*
 * Checks that StitchEvents passes a controller's reports to its typed listeners, in order, until
 * it is disposed. The listeners append lines to one list, and they are added before SetData so the
 * start reports are caught.
 */
using System.Numerics;
using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Core.Logging;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Core.Stitching;
using Vostrel.Stitch.Events;
using Vostrel.Stitch.Tests.Board;

namespace Vostrel.Stitch.Tests.Events;

public sealed class StitchEventsTests
{
    [Fact]
    public void The_controllers_reports_reach_the_typed_events_until_disposed()
    {
        var host = new HeadlessHost();
        var screen = host.Root.AddChild("GamePlay");
        var controller = new StitchController(host.Stage.Tasks, NullAppLog.Instance);
        var events = new StitchEvents(controller, screen);
        var seen = new List<string>();
        events.OnGameStarted.AddListener(s => seen.Add($"started {s.Meta.PatternId} {s.Data.Width}x{s.Data.Height} {s.Progress.pixels.Length} {s.Screen?.Name}"));
        events.onPatternUpdate.AddListener(d => seen.Add("pattern " + d.Width));
        events.onProgressUpdate.AddListener(p => seen.Add("progress " + p.pixels.Length));
        events.OnCellDrawn.AddListener(changes => seen.Add("drawn " + string.Join(",", changes.Select(c => c.Id))));

        controller.SetData(new PatternMeta(4, "", 3, 2, 3), BoardFixtures.Tiny(), new ProgressData(3, 2));
        // The pattern is prepared by a stage task, so drawing waits until the task is complete and
        // one more frame has run.
        Assert.True(host.StepUntilReal(() => controller.taskCompleted));
        host.Step();
        controller.SetCurrentColor(1);
        controller.DrawPixel(new Vector2(1.5f, 0.5f));
        events.Dispose();
        // This draw comes after disposal, so the expected list ends at the first drawn cell, 1.
        controller.DrawPixel(new Vector2(2.5f, 1.5f));

        Assert.Equal(["started 4 3x2 6 GamePlay", "pattern 3", "progress 6", "drawn 1"], seen);
    }
}
