/*
 * Passes whenever this test project compiles, loads and runs under xUnit.
 */
namespace Vostrel.Stitch.Core.Tests;

public class SmokeTests
{
    [Fact]
    public void Builds() => Assert.True(true);
}
