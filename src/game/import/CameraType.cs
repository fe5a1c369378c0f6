/*
 * Tells which camera is meant, with -1 for no choice yet.
 */
namespace Vostrel.Stitch.Import;

public enum CameraType
{
    NotSet = -1,
    Main = 0,
    Front = 1,
}
