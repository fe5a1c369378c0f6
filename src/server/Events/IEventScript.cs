namespace Vostrel.Stitch.Server.Events;

/// <summary>The server script of one event key.</summary>
public interface IEventScript
{
    string EventKey { get; }

    /// <summary>
    /// Scripts that change a player's records run in a player transaction with the request id
    /// kept; read-only ones (the catalogue) run without one.
    /// </summary>
    bool ChangesState { get; }

    ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct);
}
