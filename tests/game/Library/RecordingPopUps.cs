/*
 * Keeps messages and notices in lists instead of showing them; a test answers a message by calling
 * its stored Agree.
 */
using Vostrel.Stitch.Library;

namespace Vostrel.Stitch.Tests.Library;

public sealed class RecordingPopUps : ILibraryPopUps
{
    public List<(string Key, string Text, Action Agree)> Shown { get; } = [];

    public void ShowSystemMessage(string key, string text, Action agree, Action? cancel) => Shown.Add((key, text, agree));

    public List<string> Notices { get; } = [];

    public void ShowInfo(string text) => Notices.Add(text);
}
