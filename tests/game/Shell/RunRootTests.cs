/*
 * Checks what the static entry points resolve to when several roots are alive. Two harnesses in
 * one flow show that the newest run owns the static names while each root still finds its own
 * services. A harness inside Task.Run shows that another flow does not disturb the caller's.
 */
using Vostrel.Stitch.Account;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Tests.Shell;

public sealed class RunRootTests
{
    [Fact]
    public void The_fixed_static_names_reach_the_services_of_the_run_created_last_and_nothing_once_it_ends()
    {
        using var first = new RootHarness();
        using var second = new RootHarness();
        first.StartUp();
        second.StartUp();

        Assert.Same(second.Root, GLOBAL.instance);
        Assert.Same(second.PopUps, PopUpManager.instance);
        Assert.Same(first.PopUps, first.Root.Find<PopUpManager>());
        Assert.Same(first.General[0], first.Root.Find<FakeModule>());
        Assert.Null(UserManager.instance);
        // The static call has to land in the second run's queue only.
        PopUpManager.ShowAlert(PopUpType.SystemMessage, "forwarded", false, "text", 0);
        Assert.Equal("forwarded", second.WindowKey);
        Assert.Null(first.WindowKey);

        // The first root is still running here, yet the static name becomes null and does not fall
        // back to it.
        second.Root.SceneObject.Destroy();
        second.Host.Step();
        Assert.Null(GLOBAL.instance);
        Assert.False(GLOBAL.modulesInitted);
        Assert.True(first.Root.ModulesInitted);
    }

    [Fact]
    public async Task A_test_flow_of_its_own_sees_its_own_run()
    {
        using var h = new RootHarness();
        await Task.Run(() =>
        {
            using var other = new RootHarness();
            Assert.Same(other.Root, GLOBAL.instance);
        });
        Assert.Same(h.Root, GLOBAL.instance);
    }
}
