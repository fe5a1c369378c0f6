namespace Vostrel.Stitch.Sharing;

/// <summary>The system's share sheet: hands files and texts to another program.</summary>
public interface IShareSheet
{
    /// <summary>Whether the program of <paramref name="package"/> is there to share with.</summary>
    bool TargetExists(string package);

    void Share(string targetPackage, string targetClass, IReadOnlyList<string> files, IReadOnlyList<string> mimes, string subject, string text, string title);
}
