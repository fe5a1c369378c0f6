using Vostrel.Stitch.Core.Config;

namespace Vostrel.Stitch.Config;

/// <summary>
/// The invite-link settings (property "DynamicLinkConfig" of "generalset") and the links the game
/// has received and not yet claimed, each once.
/// </summary>
public sealed class DynamicLinkConfig(string name, ScriptableSaveOption saveOption, ConfigSources sources, InviteLinkSettings? value = null)
    : ScriptableDI<InviteLinkSettings>(name, saveOption, sources, value)
{
    private readonly List<string> _receivedDynamicLink = [];

    /// <summary>A link arrived (also when it had arrived before).</summary>
    public event Action<string>? OnLinkReceived;

    /// <summary>The links received and not yet claimed, oldest first.</summary>
    public IReadOnlyList<string> ReceivedStrings => _receivedDynamicLink;

    /// <summary>The entry point of a received link: listed once, announced every time.</summary>
    public void AddLink(string link)
    {
        ArgumentException.ThrowIfNullOrEmpty(link);
        if (!_receivedDynamicLink.Contains(link))
        {
            _receivedDynamicLink.Add(link);
        }
        OnLinkReceived?.Invoke(link);
    }

    /// <summary>Takes a link off the list once it is being claimed.</summary>
    public bool RemoveLink(string link) => _receivedDynamicLink.Remove(link);
}
