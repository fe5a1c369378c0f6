/*
 * Keeps each shown text with its seconds in call order, for tests to check.
 */
using Vostrel.Stitch.Backend;

namespace Vostrel.Stitch.Tests.Backend;

public sealed class RecordingInfoField : IInfoField
{
    public List<(string Text, float Seconds)> Shown { get; } = [];

    public void ShowInfoField(string text, float seconds) => Shown.Add((text, seconds));
}
