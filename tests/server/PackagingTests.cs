using Vostrel.Engine.Scene;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>The backend runs on machines without a display: it must not carry the window's renderer.</summary>
public sealed class PackagingTests
{
    [Fact]
    public void The_service_and_the_engine_it_uses_need_no_window_library()
    {
        foreach (var assembly in new[] { typeof(Program).Assembly, typeof(Stage).Assembly })
        {
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(), a => a.Name!.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        }

        var shipped = Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories).Select(Path.GetFileName);
        Assert.DoesNotContain(shipped, f => f!.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }
}
