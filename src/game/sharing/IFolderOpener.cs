namespace Vostrel.Stitch.Sharing;

/// <summary>Shows a folder in the desktop's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>Opens an existing folder; false when it cannot be (no opener, no folder).</summary>
    bool OpenFolder(string folder);
}
