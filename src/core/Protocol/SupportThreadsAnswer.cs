/*
 * Carries support threads, with an empty list rather than null by default.
 */
namespace Vostrel.Stitch.Core.Protocol;

public sealed class SupportThreadsAnswer
{
    public bool hasErrors;

    /// <summary>Newest first.</summary>
    public List<SupportThread> messages = [];
}
