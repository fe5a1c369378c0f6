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

    /// <summary>
    /// Whether this request needs the player's records (<see cref="ScriptContext.Data"/>). They grow
    /// with every pattern the player plays, so scripts that only move balances skip them.
    /// </summary>
    bool ReadsPlayerData(Core.Protocol.LogEventRequest request) => true;

    /// <summary>
    /// When this request moves one balance by a fixed amount and is decided by that balance alone
    /// (no records, no counters), the change: the runner then has the store make it in one
    /// conditional step. Null runs <see cref="RunAsync"/> in a player transaction.
    /// </summary>
    BalanceChange? AsBalanceChange(Core.Protocol.LogEventRequest request, Content.ContentSnapshot content) => null;

    ValueTask<ScriptResult> RunAsync(ScriptContext context, CancellationToken ct);

    /// <summary>The script data of a refusal that carries none of its own: the unchanged balances.</summary>
    System.Text.Json.Nodes.JsonObject RefusalData(ScriptContext context) => context.BalanceData();
}
