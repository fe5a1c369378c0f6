namespace Vostrel.Stitch.Sharing;

/// <summary>The desktop asks for no permissions: every query is answered granted, at once.</summary>
public sealed class DesktopPermissions : IPermissionBridge
{
    public void RequestPermissions(int requestCode, IReadOnlyList<string> permissions, string queryKind, Action<string, string, bool> answer)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(answer);
        foreach (var permission in permissions)
        {
            answer(queryKind, permission, true);
        }
    }
}
