using Vostrel.Engine.Hosting;
using Vostrel.Stitch.Shell;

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
        host.Click("Loading/Splash/Retry/Button");

        Assert.Equal(1, retries);
    }

    [Fact]
    public void A_later_data_update_shows_the_loading_display_only_when_it_takes_a_while()
    {
        using var h = new RootHarness(configure: x => x.Extra[0].DoneOnUpdate = true);
        h.StartUp();
        h.Extra[0].DoneOnUpdate = false;

        h.Root.Reconnect(null);
        h.Host.Step(3);
        Assert.False(h.Loading.Panel.ActiveSelf);
        h.Host.StepSeconds(0.5f);
        Assert.True(h.Loading.Panel.ActiveSelf);

        h.Extra[0].FinishUpdate();
        h.Host.Step(3);
        Assert.False(h.Loading.Panel.ActiveSelf);
    }
}
