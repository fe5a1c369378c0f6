namespace Vostrel.Stitch.Sharing;

/// <summary>The platform's permission requests, answered by a callback with the query kind, the permission and a status.</summary>
public interface IPermissionBridge
{
    void RequestPermissions(int requestCode, IReadOnlyList<string> permissions, string queryKind, Action<string, string, bool> answer);
}
