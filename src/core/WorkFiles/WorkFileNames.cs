using System.Globalization;

namespace Vostrel.Stitch.Core.WorkFiles;

/// <summary>The folder and file names of the work files under the data folder.</summary>
public static class WorkFileNames
{
    public const string JsonExtension = ".json";
    public const string JpegExtension = ".jpg";

    /// <summary>Holds the catalogue, the photo album and one folder per pattern.</summary>
    public const string PatternsFolder = "PatternsData/";
    public const string Structure = "Structure";
    public const string CustomPatterns = "CustomPatterns";

    public const string Meta = "Meta";
    public const string Data = "Data";
    public const string Progress = "Progress";
    public const string History = "History";

    /// <summary>The pattern's picture, stored with <see cref="JpegExtension"/> rather than as JSON.</summary>
    public const string Preview = "Preview";

    /// <summary>Holds the application log and the promotion list.</summary>
    public const string DataFolder = "Data";
    public const string Logs = "logs";
    public const string Promos = "Promos";

    /// <summary>One record per promotion, named by its id.</summary>
    public const string PromosFolder = "Promos";

    /// <summary>Local copies of downloaded content packages, named by short code without an extension.</summary>
    public const string PackagesFolder = "Data/Promos/";

    /// <summary>"PatternsData/{code}/": the folder of the pattern whose picture has that short code (its id in decimal).</summary>
    public static string PatternFolder(string shortCode) => PatternsFolder + shortCode + "/";

    /// <summary>"PatternsData/{id}/", the id in decimal without leading zeros.</summary>
    public static string PatternFolder(int patternId) =>
        string.Format(CultureInfo.InvariantCulture, "PatternsData/{0}/", patternId);
}
