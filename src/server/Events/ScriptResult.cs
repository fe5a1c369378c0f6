/*
 * Carries a script's decision to EventRunner, which writes the collected changes only when Refused
 * is false.
 */
using System.Text.Json.Nodes;

namespace Vostrel.Stitch.Server.Events;

/// <summary>What a script answers: script data, or a refusal that changes nothing.</summary>
public sealed class ScriptResult
{
    private ScriptResult(bool refused, string error, string message, JsonObject? data)
    {
        Refused = refused;
        Error = error;
        Message = message;
        Data = data;
    }

    public bool Refused { get; }

    public string Error { get; }

    public string Message { get; }

    public JsonObject? Data { get; }

    public static ScriptResult Ok(JsonObject? data) => new(false, "", "", data);

    /// <summary>
    /// When a state-changing script refuses with null data, the runner puts the script's
    /// RefusalData in its place.
    /// </summary>
    public static ScriptResult Refuse(string error, string message, JsonObject? data = null) => new(true, error, message, data);
}
