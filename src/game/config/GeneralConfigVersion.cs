using System.Globalization;
using System.Reflection;
using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Config;

/// <summary>
/// The running app's version and how it compares with the versions in <see cref="GeneralConfig"/>;
/// game-only, so it stays out of the shared record.
/// </summary>
public static class GeneralConfigVersion
{
    private static string _appVersion = ReadAppVersion();

    extension(GeneralConfig)
    {
        /// <summary>The running app's version, as "major.minor.patch".</summary>
        public static string AppVersion
        {
            get => _appVersion;
            set => _appVersion = value;
        }

        /// <summary>Whether the running app is older than <paramref name="version"/>.</summary>
        public static bool OurLesssThan(string? version) => OurLesssThan(_appVersion, version);

        /// <summary>
        /// Whether <paramref name="appVersion"/> is older than <paramref name="version"/>, part by part;
        /// equal leading parts make the shorter one older. A part that is not a number gives false, so
        /// a damaged version never asks the player to update.
        /// </summary>
        public static bool OurLesssThan(string appVersion, string? version)
        {
            if (string.IsNullOrEmpty(version) || string.IsNullOrEmpty(appVersion))
            {
                return false;
            }
            var ours = appVersion.Split('.');
            var theirs = version.Split('.');
            var count = Math.Min(ours.Length, theirs.Length);
            for (var i = 0; i < count; i++)
            {
                if (!int.TryParse(theirs[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var their)
                    || !decimal.TryParse(ours[i], NumberStyles.Number, CultureInfo.InvariantCulture, out var our))
                {
                    return false;
                }
                if (our < their)
                {
                    return true;
                }
                if (our > their)
                {
                    return false;
                }
            }
            return ours.Length < theirs.Length;
        }
    }

    private static string ReadAppVersion()
    {
        var version = Assembly.GetEntryAssembly()?.GetName().Version ?? typeof(GeneralConfigVersion).Assembly.GetName().Version;
        return version is null ? "1.0.0" : $"{version.Major}.{version.Minor}.{Math.Max(version.Build, 0)}";
    }
}
