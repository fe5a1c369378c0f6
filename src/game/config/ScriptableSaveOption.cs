namespace Vostrel.Stitch.Config;

/// <summary>Where a configuration asset gets its record.</summary>
public enum ScriptableSaveOption
{
    /// <summary>Only the record stored in the asset.</summary>
    None = 0,

    /// <summary>The work file "LocalScriptable/&lt;asset name&gt;.json".</summary>
    LocalSave = 1,

    /// <summary>The remote configuration, key = asset name, value = the record's JSON.</summary>
    ConfigRemote = 2,

    /// <summary>The backend's property set, property = asset name.</summary>
    ConfigBackend = 3,
}
