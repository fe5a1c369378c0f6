using Vostrel.Engine.Hosting;

namespace Vostrel.Engine.Tests.Hosting;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(100, 50, 600, 960, 100, 50, 600, 960)]          // fits: kept as it was
    [InlineData(3000, 50, 600, 960, 1320, 50, 600, 960)]        // off the right edge (a monitor that is gone): pulled back
    [InlineData(-700, -40, 600, 960, 0, 0, 600, 960)]           // off the top-left
    [InlineData(10, 10, 2560, 1440, 0, 0, 1920, 1080)]          // larger than the monitor: shrunk to it
    [InlineData(500, 500, 50, 20, 500, 500, 200, 200)]          // smaller than the game is laid out for
    public void A_remembered_placement_comes_back_wholly_on_the_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var placed = new WindowPlacement(x, y, w, h).ClampTo(0, 0, 1920, 1080);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), placed);
    }

    [Fact]
    public void A_second_monitor_keeps_its_own_origin_and_an_unknown_monitor_changes_nothing()
    {
        Assert.Equal(new WindowPlacement(1920, 0, 800, 600), new WindowPlacement(100, -30, 800, 600).ClampTo(1920, 0, 1280, 1024));
        Assert.Equal(new WindowPlacement(-5000, 3, 800, 600), new WindowPlacement(-5000, 3, 800, 600).ClampTo(0, 0, 0, 0));
    }
}
