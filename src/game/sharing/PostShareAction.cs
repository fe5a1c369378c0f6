namespace Vostrel.Stitch.Sharing;

/// <summary>What to do with a capture; the share buttons pass it as a number.</summary>
public enum PostShareAction
{
    CameraRoll = 0,
    Instagram = 1,
    ShareFileAndText = 2,
    DirectFacebook = 3,
}
