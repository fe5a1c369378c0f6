using Vostrel.Stitch.Core.Account;

namespace Vostrel.Stitch.Core.Stitching;

/// <summary>The player's backend data as the account currently holds it.</summary>
public interface IPlayerScriptDataSource
{
    /// <summary>Null while the account has not been loaded.</summary>
    PlayerScriptData? ScriptData { get; }
}
