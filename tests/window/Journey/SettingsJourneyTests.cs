/*
 * Switches sound and music off in one game, plays a little of a pattern, then starts a second game
 * on the same data folder to see what survived. The settings are checked through the static
 * AudioManager, which is reset between the runs so that its values have to come from the saved
 * data. The analytics are checked by reading the embedded service's SQLite file directly, through
 * StoredEvents, while the second game is running.
 */
using Microsoft.Data.Sqlite;
using Vostrel.Stitch.Audio;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Window.Tests.Journey;

/// <summary>The settings window in the real game, and the run's analytics arriving at the embedded service.</summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsJourneyTests
{
    /// <summary>
    /// Answers the stored event names in order of id, oldest first if ids grow with each insert. It
    /// opens a new connection on every call, so a polling wait sees rows added since the last one.
    /// </summary>
    private static List<string> StoredEvents(string data)
    {
        var path = Path.Combine(data, "Backend", "service", "backend.db");
        if (!File.Exists(path))
        {
            // The service may not have created its database yet; an empty list lets a waiting
            // caller simply try again.
            return [];
        }
        // Read-only, so the test cannot change or create the game's database. Without pooling,
        // disposing the connection really closes the file, which would otherwise stay open and
        // could block deleting the folder.
        using var db = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT name FROM analytics ORDER BY id";
        using var rows = read.ExecuteReader();
        var names = new List<string>();
        while (rows.Read())
        {
            names.Add(rows.GetString(0));
        }
        return names;
    }

    [Fact]
    public async Task Music_and_sound_switched_off_stay_off_after_a_restart_and_the_played_pattern_is_reported()
    {
        var shots = new Shots(Path.Combine(Path.GetTempPath(), "vostrel-settings-shots"));
        var data = Path.Combine(Path.GetTempPath(), "vostrel-settings-data-" + Guid.NewGuid().ToString("N"));
        // Statics outlive a test within the process, so values left by an earlier one are cleared
        // before the first game starts.
        AudioManager.ResetStatics();
        try
        {
            await using (var first = new GameRun(data, shots))
            {
                first.Until(() => first.Game.LobbyShown, "the lobby");
                first.Until(() => first.Game.PopUps.CurrentWindow?.Name == "Tutorial", "the tutorial on first start", 10);
                first.Click(first.Steady(() => first.TryTextObject("Let's stitch!"), "the tutorial's close button"));
                first.Until(() => first.Game.PopUps.CurrentWindow is null, "the tutorial to close", 5);
                first.Click(first.Steady(() => first.TryFind("Settings"), "the settings button"));
                // Finding the Sound switch at rest doubles as the wait for the settings window to
                // finish opening.
                var sound = first.Steady(() => first.TryFind("Sound"), "the settings window");
                first.Shot("settings-open");
                first.Click(sound);
                first.Frames(3);
                first.Click(first.Find("Music"));
                first.Frames(5);
                first.Shot("settings-sound-and-music-off");
                Assert.Contains("Sound: off", first.VisibleTexts());
                Assert.Contains("Music: off", first.VisibleTexts());
                first.Game.PopUps.CurrentWindow!.GetComponent<SettingsView>()!.Close();
                first.Frames(5);

                // Some stitches are made and the pattern is left unfinished, which gives the
                // in-progress event that the second run waits for.
                CloseWindowTests.OpenFreePattern(first);
                CloseWindowTests.Stitch(first, 5);
                first.Screens!.Screen!.View.OnExit();
                first.Until(() => !CloseWindowTests.Menu(first).IsGame, "the lobby after leaving the pattern");
                first.Frames(5);
            }

            // Without this the checks below could pass on values still in memory, even if nothing
            // had been saved.
            AudioManager.ResetStatics();
            await using var again = new GameRun(data, shots);
            again.Until(() => again.Game.LobbyShown, "the lobby after a restart");
            Assert.False(AudioManager.SoundEnabled);
            Assert.False(AudioManager.MusicEnabled);

            // The first run's last events were kept at its close and go out with the next run's first send.
            again.Until(() => StoredEvents(data).Contains("pattern_inProgress") || StoredEvents(data).Contains("first_session_pattern_inProgress"), "the first run's events in the store", 40);
            var names = StoredEvents(data);
            // Matched by its ending because names may carry a prefix, such as first_session_ in
            // the wait above.
            Assert.Contains(names, n => n.EndsWith("gamefield_open", StringComparison.Ordinal));
            Assert.Contains(names, n => n.StartsWith("app_ready", StringComparison.Ordinal));
            // Written beside the pictures, outside the data folder, so the list is still there
            // after the clean-up.
            File.WriteAllLines(Path.Combine(shots.Folder, "events.txt"), names);
        }
        finally
        {
            // Leaves no switched-off sound behind for other tests in the same process, even when
            // this one fails.
            AudioManager.ResetStatics();
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }
}
