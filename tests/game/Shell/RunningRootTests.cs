/*
 * Exercises a root that is already up, or still starting, through the host's focus, minimise and
 * close signals, its clock and its option setters. Most tests finish start-up first, trigger one
 * event, step a few frames and then compare counters, windows or files on disk. File checks reread
 * the data folder, so they prove that a save really happened and not just that memory changed.
 */
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Tests.Shell;

public sealed class RunningRootTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_return_from_the_background_after_more_than_two_minutes_runs_the_data_update_and_reloads_the_main_scene(int minutes, bool reconnects)
    {
        using var h = new RootHarness();
        h.StartUp();

        h.Host.SetFocus(false);
        // Moves the clock without running frames, so the whole absence falls between two focus
        // changes: 60 seconds stays under the two-minute limit, 180 passes it.
        h.Host.Time.AdvanceSeconds(minutes * 60);
        h.Host.SetFocus(true);
        h.Host.Step(5);

        // Start-up accounts for the first load and update; a reconnection adds one of each. The
        // login placement is not repeated, so its count stays at one.
        Assert.Equal(reconnects ? 2 : 1, h.MainSceneLoads);
        Assert.Equal(reconnects ? 2 : 1, h.General[0].UpdateCalls);
        Assert.Equal(1, h.Journal.Count(e => e == "Login"));
    }

    [Fact]
    public void Minimising_counts_as_the_background_and_saves_the_log_with_the_pause_entry()
    {
        using var h = new RootHarness();
        h.StartUp();

        h.Host.SetMinimized(true);

        // Read before any further step, so the entry must have been written during the minimise
        // call itself. The doubled backslash matches the escaped line break as it stands in the
        // JSON text.
        var file = File.ReadAllText(Path.Combine(h.DataFolder, "Data", "logs.json"));
        Assert.Contains("\\nPaused", file, StringComparison.Ordinal);
        Assert.True(h.Root.IsPaused);
        h.Host.Time.AdvanceSeconds(200);
        h.Host.SetMinimized(false);
        h.Host.Step(5);
        Assert.Equal(2, h.MainSceneLoads);
    }

    [Fact]
    public void Closing_the_window_saves_like_a_pause_even_when_already_in_the_background()
    {
        using var h = new RootHarness();
        h.StartUp();
        var pauses = new List<bool>();
        h.Root.Paused += pauses.Add;
        // Losing focus raises the first pause; the close request below must raise a second one
        // although the root is already paused.
        h.Host.SetFocus(false);

        h.Host.RequestClose();

        Assert.Equal([true, true], pauses);
        Assert.Equal(2, h.Log.Data.logs.Count(e => e.message == Vostrel.Stitch.Logging.AppLog.PausedEntry));
        Assert.Contains("Paused", File.ReadAllText(Path.Combine(h.DataFolder, "Data", "logs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_resume_before_both_groups_are_initialised_never_asks_for_a_reconnection()
    {
        // The held general module keeps start-up from completing, so even 600 seconds away, far
        // beyond the two-minute limit, must not request a reconnection.
        using var h = new RootHarness(configure: x => x.General[0].ReadyOnInit = false);
        h.Host.Step(3);
        h.Host.SetFocus(false);
        h.Host.Time.AdvanceSeconds(600);
        h.Host.SetFocus(true);

        Assert.False(h.Root.needReconnect);
    }

    [Fact]
    public void The_clock_value_is_raised_once_a_second_with_utc_now()
    {
        using var h = new RootHarness();
        var seen = new List<DateTime>();
        h.Root.currentTime.AddListener(new Recorder(seen));

        // The extra 0.05 seconds lets the third tick fall inside the stepped time. The last value
        // may lag the clock by that remainder, hence the 0.2 second tolerance below.
        h.Host.StepSeconds(3.05f);

        Assert.Equal(3, seen.Count);
        Assert.Equal(DateTimeKind.Utc, seen[^1].Kind);
        Assert.Equal(h.Host.Time.GetUtcNow().UtcDateTime, seen[^1], TimeSpan.FromSeconds(0.2));
    }

    [Fact]
    public void The_log_is_saved_in_the_frame_after_the_51st_unsaved_entry()
    {
        using var h = new RootHarness();
        h.StartUp();
        // Saving first clears the entries left by start-up, so the loop counts from zero and its
        // last message is "entry 50".
        h.Log.SaveLog();
        for (var i = 0; i < 51; i++)
        {
            h.Log.Log("entry " + i, Engine.Diagnostics.LogType.Log);
        }

        h.Host.Step();

        Assert.Equal(0, h.Log.Changes);
        Assert.Contains("entry 50", File.ReadAllText(Path.Combine(h.DataFolder, "Data", "logs.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// A stored number decides alone: 0 beats a remote "on" and 1 beats an empty remote value. With
    /// nothing stored the remote text is searched for "on" regardless of case, so "Turned-ON"
    /// enables the option and "off" does not.
    /// </summary>
    [Theory]
    [InlineData(0, "on", false)]
    [InlineData(1, "", true)]
    [InlineData(null, "on", true)]
    [InlineData(null, "On", true)]
    [InlineData(null, "Turned-ON", true)]
    [InlineData(null, "off", false)]
    [InlineData(null, "", false)]
    public void A_stored_option_wins_over_the_remote_value_and_a_remote_value_containing_on_enables_it(int? stored, string remote, bool expected)
    {
        using var h = new RootHarness(configure: x =>
        {
            if (stored is { } value)
            {
                // The stored key and the remote key differ for this option, HoldToDraw against
                // HoldMode, while Restricted uses one name for both.
                x.Settings.SetInt("HoldToDraw", value);
                x.Settings.SetInt("Restricted", value);
            }
            x.Remote.Values["HoldMode"] = remote;
            x.Remote.Values["Restricted"] = remote;
        });

        h.StartUp();

        Assert.Equal(expected, h.Root.OneHand);
        Assert.Equal(expected, h.Root.Restricted);
    }

    [Fact]
    public void Setting_an_option_writes_one_or_zero_and_flushes_the_store_at_once()
    {
        using var h = new RootHarness();
        h.StartUp();

        h.Root.OneHand = true;
        h.Root.Restricted = false;

        // A second store on the same folder sees only what has reached the disk. The default of -1
        // tells a stored 0 from a missing key.
        var reread = new Engine.Settings.SettingsStore(h.DataFolder);
        Assert.Equal(1, reread.GetInt("HoldToDraw"));
        Assert.Equal(0, reread.GetInt("Restricted", -1));
    }

    /// <summary>
    /// The app version is set to 1.0.0 below. An available 9.0.0 is newer, so the update window
    /// appears; closing it quits only if the minimum is also above 1.0.0, as 8.0.0 is and 0.0.1 is
    /// not. "Banned" blocks and quits although the minimum of 0.1.0 is met. An available 0.0.1
    /// shows nothing.
    /// </summary>
    [Theory]
    [InlineData("Banned", "0.1.0", GLOBAL.BlockedKey, GLOBAL.BlockedText, true)]
    [InlineData("9.0.0", "8.0.0", GLOBAL.UpdateKey, GLOBAL.UpdateText, true)]
    [InlineData("9.0.0", "0.0.1", GLOBAL.UpdateKey, GLOBAL.UpdateText, false)]
    [InlineData("0.0.1", "0.0.1", null, null, false)]
    public void The_version_check_asks_to_update_or_blocks_and_closing_the_window_runs_its_action(
        string available, string min, string? key, string? text, bool quits)
    {
        using var h = new RootHarness();
        h.StartUp();
        h.Root.StorePage = new Uri("https://store.vostrel.test/apps/details");
        h.Root.generalGameConfig = new GeneralGameConfig("GeneralConfig", ScriptableSaveOption.LocalSave, new ConfigSources(),
            new GeneralConfig { AvailableVersion = available, MinVersion = min, SupportEmail = "help@vostrel.test" }) { SaveAndLoad = false };
        h.Root.AppVersion = "1.0.0";

        h.Root.VersionCheck();

        Assert.Equal(key, h.WindowKey);
        if (key is null)
        {
            return;
        }
        Assert.Contains(text!, h.Host.VisibleTexts());
        // The decline button is active in the blocked window and hidden in the update window.
        Assert.Equal(key == GLOBAL.BlockedKey, h.PopUps.currentPop!.declineBTN!.SceneObject.ActiveSelf);
        h.PopUps.currentPop.Close();
        Assert.Equal(quits, h.Host.Stage.QuitRequested);
        if (key == GLOBAL.UpdateKey)
        {
            // The root adds the id query to the configured store page; the blocked window is not
            // checked for an opened address.
            Assert.Equal("https://store.vostrel.test/apps/details?id=vostrel.stitch", Assert.Single(h.Opened).AbsoluteUri);
        }
    }

    private sealed class Recorder(List<DateTime> seen) : IValueListener<DateTime>
    {
        public void Apply(DateTime value) => seen.Add(value);
    }
}
