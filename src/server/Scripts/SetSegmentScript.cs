/*
 * Checks a segment's type and value, then hands both to the context to keep, answering with an
 * empty object.
 */
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Events;

namespace Vostrel.Stitch.Server.Scripts;

/// <summary>"setSegment": keeps the player's value of one audience segment (the last one set wins).</summary>
public sealed class SetSegmentScript : IEventScript
{
    public string EventKey => EventKeys.SetSegment;

    public bool ChangesState => true;

    public bool ReadsPlayerData(LogEventRequest request) => false;

    public ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct)
    {
        if (context.ReadString("segmentType", 64, out var type) is { } bad)
        {
            return ValueTask.FromResult(bad);
        }
        // A missing value or one of another JSON type is refused along with one that is too long:
        // 256 characters pass, 257 do not. The value is measured only after the read succeeded.
        if (context.Request.TryGetString("segmentValue", out var value) != AttributeRead.Ok || value.Length > 256)
        {
            return ValueTask.FromResult(ScriptResult.Refuse(ErrorCodes.BadAttribute, "\"segmentValue\" must be a string of at most 256 characters"));
        }
        context.SetSegment(type, value);
        return ValueTask.FromResult(ScriptResult.Ok([]));
    }
}
