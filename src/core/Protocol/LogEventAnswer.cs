using System.Text.Json.Nodes;

namespace Vostrel.Stitch.Core.Protocol;

/// <summary>
/// The answer of a log event. A refusal has <see cref="hasErrors"/> set and changed nothing; it may
/// still carry script data (for example the unchanged "balance"). The same request id always gets
/// the first answer again.
/// </summary>
public sealed class LogEventAnswer
{
    public string eventKey = "";

    public string requestId = "";

    public bool hasErrors;

    /// <summary>One of <see cref="ErrorCodes"/> when <see cref="hasErrors"/> is set, else empty.</summary>
    public string error = "";

    /// <summary>A short text saying why the event was refused.</summary>
    public string message = "";

    /// <summary>The JSON object written by the event's script; null when it wrote none.</summary>
    public JsonObject? scriptData;

    /// <summary>
    /// The version of the wallet that the answer's "balance" shows: it grows with every change of
    /// the player's balances, so of two answers the higher version shows the later wallet. 0 when
    /// unknown (an answer kept by an older service).
    /// </summary>
    public long walletVersion;
}
