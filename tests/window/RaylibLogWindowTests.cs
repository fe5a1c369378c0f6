/*
 * Checks two things in one raylib window: that raylib's messages arrive in EngineLog, and that a
 * character outside ASCII is drawn with its own glyph. Record collects the log while a broken
 * shader provokes a warning, and the captured picture is then compared half against half, omega on
 * the left and question mark on the right.
 */
using System.Numerics;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Hosting;
using Vostrel.Engine.Pictures;
using Vostrel.Engine.Raylib;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.UI;

namespace Vostrel.Stitch.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class RaylibLogWindowTests
{
    [Fact]
    public void Raylib_reports_reach_the_engine_log_and_a_text_gets_the_glyphs_it_uses()
    {
        var reports = new List<(LogType Type, string Message)>();
        void Record(LogType type, string message)
        {
            // Log events may be raised on another thread, so the list is written and read under
            // the same lock.
            lock (reports)
            {
                reports.Add((type, message));
            }
        }

        // Subscribed before the window opens, so messages from start-up and font loading are
        // collected too. The event is static; without the removal in finally the handler would
        // outlive this test.
        EngineLog.Written += Record;
        try
        {
            using var host = new RaylibHost(new HostOptions { Title = "log test", Width = 400, Height = 200, Audio = false, ReferenceSize = new Vector2(400, 200) });
            host.Open();
            var stage = host.Stage;
            stage.ClearColor = Colors.White;
            var font = Font.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"));
            foreach (var (name, x, content) in new[] { ("Omega", 0f, "\u03A9"), ("Question", 200f, "?") })
            {
                var label = stage.Root.AddChild(name);
                label.Rect.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(x, 0));
                var text = label.AddComponent<Text>();
                text.Font = font;
                text.FontSize = 120;
                text.Color = Colors.Black;
                text.Alignment = TextAlignment.MiddleLeft;
                text.Content = content;
            }

            // A program that does not build: raylib's own words about it land in the engine's log.
            var bad = stage.Root.AddChild("Bad");
            // This square shares a corner with the omega's label, but even if it were drawn its
            // 100 pixels could not reach the 500 required below.
            bad.Rect.Place(Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
            bad.AddComponent<Image>().Material = new Material(new Shader("broken", "#version 330\nthis is not glsl"));
            host.RunFrames(2);
            var shot = host.Capture();

            lock (reports)
            {
                Assert.Contains(reports, r => r.Type == LogType.Warning && r.Message.StartsWith("raylib: SHADER", StringComparison.Ordinal));
                // Plain Log entries may mention FONT; an entry of another type that does so fails
                // the test.
                Assert.DoesNotContain(reports, r => r.Type != LogType.Log && r.Message.Contains("FONT", StringComparison.Ordinal));
            }

            // The omega is drawn as itself, not as the question mark of a glyph the atlas lacks
            // (both start at the left edge of their halves, so a stand-in would match pixel for pixel).
            var differing = 0;
            for (var y = 0; y < shot.Height; y++)
            {
                for (var x = 0; x < shot.Width / 2; x++)
                {
                    // Each pixel is paired with the one half a window to the right, such as (30,
                    // 100) with (230, 100), so identical glyphs would give a count of 0.
                    differing += Dark(shot.GetPixel(x, y)) != Dark(shot.GetPixel(x + (shot.Width / 2), y)) ? 1 : 0;
                }
            }

            Assert.True(differing > 500, $"only {differing} pixels tell the two glyphs apart");
        }
        finally
        {
            EngineLog.Written -= Record;
        }
    }

    /// <summary>
    /// Red alone is enough for black text on white; a smoothed edge counts as dark up to 127.
    /// </summary>
    private static bool Dark(Color32 c) => c.r < 128;
}
