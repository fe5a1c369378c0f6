namespace Vostrel.Stitch.Window.Tests;

public class SmokeTests
{
    [Fact]
    public void Builds() => Assert.True(true);
}
