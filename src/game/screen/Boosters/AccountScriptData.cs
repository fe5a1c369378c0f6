using Vostrel.Stitch.Account;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Stitching;

namespace Vostrel.Stitch.Screen.Boosters;

/// <summary>The logged-in player's backend data, for the stitch controller's shield flag.</summary>
public sealed class AccountScriptData : IPlayerScriptDataSource
{
    public PlayerScriptData? ScriptData => UserManager.instance?.myInfo.scriptData;
}
