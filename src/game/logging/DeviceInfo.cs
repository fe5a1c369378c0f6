using System.Runtime.InteropServices;

namespace Vostrel.Stitch.Logging;

/// <summary>The machine described in the log's first entry of every run.</summary>
public static class DeviceInfo
{
    private const string ProductNamePath = "/sys/devices/virtual/dmi/id/product_name";

    /// <summary>The product name the firmware reports, or "Desktop" with the processor kind.</summary>
    public static string Model()
    {
        try
        {
            if (File.Exists(ProductNamePath))
            {
                var name = File.ReadAllText(ProductNamePath).Trim();
                if (name.Length > 0)
                {
                    return name;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable in some containers; the fallback says enough for support.
        }
        return "Desktop " + RuntimeInformation.OSArchitecture;
    }

    public static string OperatingSystem() => RuntimeInformation.OSDescription;
}
