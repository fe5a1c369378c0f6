namespace Vostrel.Stitch.Shell;

/// <summary>The two player options: hold-to-draw and restricted mode.</summary>
public sealed partial class GLOBAL
{
    public string keyForHoldMode = "HoldToDraw";
    public string keyForRestricted = "Restricted";

    public const string RemoteHoldModeKey = "HoldMode";
    public const string RemoteRestrictedKey = "Restricted";

    public bool holdMode;
    public bool _restricted;

    /// <summary>Hold-to-draw; setting it stores the option at once.</summary>
    public bool OneHand
    {
        get => holdMode;
        set
        {
            holdMode = value;
            Store(keyForHoldMode, value);
        }
    }

    /// <summary>Restricted mode; setting it stores the option at once.</summary>
    public bool Restricted
    {
        get => _restricted;
        set
        {
            _restricted = value;
            Store(keyForRestricted, value);
        }
    }

    public void SetHoldMode() => holdMode = ReadOption(keyForHoldMode, RemoteHoldModeKey);

    public void SetRestrictedMode() => _restricted = ReadOption(keyForRestricted, RemoteRestrictedKey);

    /// <summary>A stored option wins; otherwise a remote value that contains "ON" once upper-cased turns it on.</summary>
    private bool ReadOption(string settingsKey, string remoteKey)
    {
        if (Settings is { } settings && settings.HasKey(settingsKey))
        {
            return settings.GetInt(settingsKey) == 1;
        }
        var remote = RemoteConfig?.GetString(remoteKey);
        return !string.IsNullOrEmpty(remote) && remote.ToUpperInvariant().Contains("ON", StringComparison.Ordinal);
    }

    private void Store(string key, bool value)
    {
        if (Settings is not { } settings)
        {
            return;
        }
        settings.SetInt(key, value ? 1 : 0);
        settings.Save();
    }
}
