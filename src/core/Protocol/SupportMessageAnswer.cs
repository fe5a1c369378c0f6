/*
 * Returns a support message's id, empty rather than null until set.
 */
namespace Vostrel.Stitch.Core.Protocol;

public sealed class SupportMessageAnswer
{
    public bool hasErrors;

    public string messageId = "";
}
