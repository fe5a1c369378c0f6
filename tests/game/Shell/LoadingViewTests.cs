/*
 * Drives LoadingView on a headless stage and checks its panel, status text, retry button, progress
 * bar and splash picture. Some tests build the view alone and use PendingStatus for the time
 * before a root exists. The others take a RootHarness, whose fake modules decide when start-up or
 * a later update can finish. The view reacts as frames run, so the tests change something, step
 * the host and then look.
 */
using Vostrel.Engine.Hosting;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Shell;

public sealed class LoadingViewTests
{
    [Fact]
    public void Before_the_root_exists_it_shows_the_pending_status_and_a_failure_offers_a_retry_once()
    {
        var host = new HeadlessHost();
        var view = LoadingView.Build(host.Root);
        host.Step();
        Assert.False(view.Panel.ActiveSelf);

        view.PendingStatus = GameStart.StartingServerText;
        host.Step();
        Assert.True(view.Panel.ActiveSelf);
        Assert.Equal(GameStart.StartingServerText, host.TextOf("Loading/Splash/Status"));
        Assert.False(host.Get("Loading/Splash/Retry").ActiveSelf);

        var retries = 0;
        view.ShowFailure(GameStart.ServerFailedText, () => retries++);
        host.Step();
        Assert.True(host.Get("Loading/Splash/Retry").ActiveInHierarchy);
        host.Click("Loading/Splash/Retry/Button");
        // The second click must do nothing, so the count stays at 1.
        host.Click("Loading/Splash/Retry/Button");

        Assert.Equal(1, retries);
    }

    [Fact]
    public void A_later_data_update_shows_the_loading_display_only_when_it_takes_a_while()
    {
        using var h = new RootHarness(configure: x => x.Extra[0].DoneOnUpdate = true);
        h.StartUp();
        // Start-up needed this module to finish at once; from here its next update stays open
        // until FinishUpdate.
        h.Extra[0].DoneOnUpdate = false;

        h.Root.Reconnect(null);
        // Three frames are too short for the display to appear, while half a second more is
        // enough. A quick update therefore causes no flicker.
        h.Host.Step(3);
        Assert.False(h.Loading.Panel.ActiveSelf);
        h.Host.StepSeconds(0.5f);
        Assert.True(h.Loading.Panel.ActiveSelf);

        h.Extra[0].FinishUpdate();
        h.Host.Step(3);
        Assert.False(h.Loading.Panel.ActiveSelf);
    }

    [Fact]
    public void The_bar_glides_to_each_value_never_runs_back_during_start_up_and_then_stops_drawing()
    {
        using var h = new RootHarness(configure: x => x.General[0].ReadyOnInit = false);
        // The harness has attached a root already; detaching it puts the view back in the state
        // before one exists.
        h.Root.splashScreen = null;
        h.Loading.Root = null;
        h.Loading.PendingStatus = GameStart.StartingServerText;
        h.Host.Step();
        // After one frame the bar lies strictly between zero and its target, so it glides and does
        // not jump.
        Assert.InRange(h.Loading.ShownProgress, 0.001f, LoadingView.PendingProgress - 0.001f);
        h.Host.StepSeconds(1);
        Assert.Equal(LoadingView.PendingProgress, h.Loading.ShownProgress);
        // With the bar at its target nothing changes any more, so ten further steps must not draw
        // a frame.
        var drawn = h.Host.FramesDrawn;
        h.Host.Step(10);
        Assert.Equal(drawn, h.Host.FramesDrawn);

        // The root's first phase counts from nothing: the bar holds what it showed.
        h.Loading.PendingStatus = null;
        h.Loading.Root = h.Root;
        var shown = new List<float>();
        // General[0] is not ready yet, which keeps the root in its Connecting phase for these
        // frames.
        for (var i = 0; i < 30; i++)
        {
            h.Host.Step();
            shown.Add(h.Loading.ShownProgress);
        }
        Assert.Equal(StartupPhase.Connecting, h.Root.Phase);
        Assert.All(shown, p => Assert.True(p >= LoadingView.PendingProgress));

        h.General[0].BecomeReady();
        for (var i = 0; i < 300 && h.Root.Phase != StartupPhase.Running; i++)
        {
            h.Host.Step();
            shown.Add(h.Loading.ShownProgress);
        }
        // The list equals its sorted copy exactly when no value is below the one before it: 0.1,
        // 0.3, 0.2 would fail, equal neighbours pass.
        Assert.Equal(shown.Order(), shown);
    }

    [Fact]
    public void The_splash_shows_the_picture_of_the_style_in_use_and_changes_it_with_the_style()
    {
        var host = new HeadlessHost();
        var theme = Stitch.UI.Theme.On(host.Stage);
        var view = LoadingView.Build(host.Root, Path.Combine(AppContext.BaseDirectory, "assets"));
        view.PendingStatus = GameStart.StartingServerText;
        host.Step();
        var art = host.Get("Loading/Splash/Art").GetComponent<Image>()!;
        // Kept to prove that the dark style brings another texture.
        var light = art.Texture;
        Assert.NotNull(light);
        Assert.True(art.IsActiveAndEnabled);

        theme.Use(ThemeStyle.Dark);
        host.Step();

        Assert.NotNull(art.Texture);
        Assert.NotSame(light, art.Texture);
        Assert.Equal(ThemeStyle.Dark[ColorRole.Background], host.Get("Loading/Splash").GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_missing_splash_picture_leaves_the_splash_without_one()
    {
        var host = new HeadlessHost();
        var view = LoadingView.Build(host.Root, Path.Combine(Path.GetTempPath(), "no-such-assets-" + Guid.NewGuid().ToString("N")));
        view.PendingStatus = GameStart.StartingServerText;
        host.Step();
        // The picture's Image is switched off when its file is missing, and the status text still
        // shows.
        Assert.False(host.Get("Loading/Splash/Art").GetComponent<Image>()!.Enabled);
        Assert.Equal(GameStart.StartingServerText, host.TextOf("Loading/Splash/Status"));
    }
}
