using System.Text.Json.Nodes;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Core.Records;
using Vostrel.Stitch.Server.Content;
using Vostrel.Stitch.Server.Storage;

namespace Vostrel.Stitch.Server.Events;

/// <summary>
/// What a script sees and changes. Changes are only collected here; the runner writes them in the
/// transaction that read the state, and only when the script did not refuse.
/// </summary>
public sealed class ScriptContext
{
    private readonly IPlayerTransaction? _transaction;
    private readonly Wallet _original;
    private PlayerScriptData? _data;
    private bool _dataChanged;

    internal ScriptContext(LogEventRequest request, ContentSnapshot content, TimeProvider clock, string playerId, IPlayerTransaction? transaction)
    {
        Request = request;
        Content = content;
        Clock = clock;
        Now = clock.GetUtcNow();
        Today = PlayerScriptData.DayNumber(Now);
        PlayerId = playerId;
        _transaction = transaction;
        if (transaction is not null)
        {
            _original = transaction.Player.Wallet.Clone();
            Wallet = transaction.Player.Wallet.Clone();
        }
        else
        {
            _original = new Wallet();
            Wallet = new Wallet();
        }
    }

    public LogEventRequest Request { get; }

    public ContentSnapshot Content { get; }

    public TimeProvider Clock { get; }

    public DateTimeOffset Now { get; }

    /// <summary>Days since 1970-01-01 UTC.</summary>
    public int Today { get; }

    public string PlayerId { get; }

    /// <summary>The balances as they will be after this event.</summary>
    public Wallet Wallet { get; }

    /// <summary>
    /// The player's records as they will be after this event; call <see cref="DataChanged"/> after
    /// changing them. Read on first use: the records grow with the player's patterns, and most
    /// spends never look at them.
    /// </summary>
    public PlayerScriptData Data => _data ??= LoadData();

    internal PlayerChanges Changes { get; } = new();

    internal IBackendStore? Store { get; init; }

    private IPlayerTransaction Transaction => _transaction ?? throw new InvalidOperationException("a read-only script cannot change a player");

    public static PlayerScriptData ReadScriptData(string json) =>
        JsonRecords.TryFromJson<PlayerScriptData>(json, out var data, out _) ? data : new PlayerScriptData();

    public void DataChanged() => _dataChanged = true;

    /// <summary>The changes to write: the records are written once, however often they changed.</summary>
    internal PlayerChanges Finish()
    {
        if (_dataChanged && _data is not null)
        {
            Changes.ScriptDataJson = JsonRecords.ToJson(_data);
        }
        return Changes;
    }

    private PlayerScriptData LoadData()
    {
        if (_transaction is null)
        {
            return new PlayerScriptData();
        }
        var json = _transaction.Player.ScriptDataJson
            ?? throw new InvalidOperationException($"the script of \"{Request.eventKey}\" uses the player's records but did not ask for them");
        var data = ReadScriptData(json);
        data.daysInApp = Math.Max(0, Today - PlayerScriptData.DayNumber(DateTimeOffset.FromUnixTimeMilliseconds(_transaction.Player.CreatedAt)));
        return data;
    }

    /// <summary>
    /// Adds <paramref name="delta"/> to a balance and records the ledger row; a refusal when the
    /// balance would fall below 0 or rise beyond int.MaxValue.
    /// </summary>
    public ScriptResult? Change(string currency, long delta, string reason)
    {
        var before = Wallet.Get(currency);
        var after = before + delta;
        if (after is < 0 or > int.MaxValue)
        {
            return RangeRefusal(currency, before, delta, _original);
        }
        if (delta == 0)
        {
            return null;
        }
        Wallet.Set(currency, (int)after);
        var index = Changes.Balances.FindIndex(b => b.Currency == currency);
        if (index >= 0)
        {
            Changes.Balances[index] = (currency, Changes.Balances[index].From, after);
        }
        else
        {
            Changes.Balances.Add((currency, before, after));
        }
        Changes.Ledger.Add(new LedgerEntry(PlayerId, currency, delta, after, reason, Request.eventKey, Request.requestId, Now.ToUnixTimeMilliseconds()));
        return null;
    }

    /// <summary>Today's count of a limited kind (rewarded videos), including this event's.</summary>
    public int Counter(string kind) =>
        Changes.Counters.TryGetValue(kind, out var n) ? n : Transaction.Counters.GetValueOrDefault(kind);

    public void Count(string kind) => Changes.Counters[kind] = Counter(kind) + 1;

    public void SetSegment(string type, string value) => Changes.Segment = (type, value);

    public Task<bool> LinkUsedAsync(string type, string id, CancellationToken ct) => Transaction.LinkUsedAsync(type, id, ct);

    /// <summary>Whether a player of this id exists (players are never removed, so no lock is needed).</summary>
    public Task<bool> PlayerExistsAsync(string playerId, CancellationToken ct) =>
        (Store ?? throw new InvalidOperationException("the script runs without a store")).PlayerExistsAsync(playerId, ct);

    public void MarkLinkUsed(string type, string id) => Changes.LinkUsed = (type, id);

    public void SendMessage(string extCode, JsonObject? data) =>
        Changes.Messages.Add(new NewMessage(Guid.NewGuid().ToString("N"), extCode, data?.ToJsonString()));

    /// <summary>
    /// The refusal of a change that would take <paramref name="balance"/> below 0 (a spend) or beyond
    /// int.MaxValue (a grant), carrying the balances in <paramref name="shown"/>.
    /// </summary>
    public static ScriptResult RangeRefusal(string currency, long balance, long delta, Wallet shown) => delta < 0
        ? ScriptResult.Refuse(ErrorCodes.InsufficientFunds, $"{currency} {balance} is less than {-delta}", BalanceNode(shown))
        : ScriptResult.Refuse(ErrorCodes.Overflow, $"{currency} would exceed {int.MaxValue}", BalanceNode(shown));

    /// <summary>{"balance": wallet}.</summary>
    public static JsonObject BalanceNode(Wallet wallet) => new() { ["balance"] = WalletNode(wallet) };

    /// <summary>{"balance": wallet} with the balances before this event: what a refusal carries.</summary>
    public JsonObject BalanceData() => BalanceNode(_original);

    /// <summary>{"balance": wallet} with the balances after this event.</summary>
    public JsonObject NewBalanceData() => BalanceNode(Wallet);

    public static JsonObject WalletNode(Wallet wallet) => new()
    {
        [Wallet.CoinsKey] = wallet.Coins,
        [Wallet.ShieldsKey] = wallet.Shields,
        [Wallet.CleanersKey] = wallet.Cleaners,
        [Wallet.BombsKey] = wallet.Bombs,
        [Wallet.TipsKey] = wallet.Tips,
    };

    public static JsonNode ToNode<T>(T record) => JsonNode.Parse(JsonRecords.ToJson(record))!;

    public PatternExtraState PatternState(int patternId)
    {
        var state = Data.patternExtraList.Find(p => p.id == patternId);
        if (state is null)
        {
            state = new PatternExtraState { id = patternId };
            Data.patternExtraList.Add(state);
        }
        return state;
    }

    public ScriptResult? ReadInt(string name, out int value) => Check(Request.TryGetInt(name, out value), name, "an int");

    public ScriptResult? ReadString(string name, int maxLength, out string value)
    {
        if (Check(Request.TryGetString(name, out value), name, "a string") is { } bad)
        {
            return bad;
        }
        return value.Length == 0 || value.Length > maxLength
            ? ScriptResult.Refuse(ErrorCodes.BadAttribute, $"\"{name}\" must have 1 to {maxLength} characters")
            : null;
    }

    public ScriptResult? ReadIntList(string name, out List<int> value) => Check(Request.TryGetIntList(name, out value), name, "a list of ints");

    public ScriptResult? ReadObject(string name, out JsonObject value) => Check(Request.TryGetObject(name, out value), name, "a JSON object");

    private static ScriptResult? Check(AttributeRead read, string name, string type) => read switch
    {
        AttributeRead.Ok => null,
        AttributeRead.Missing => ScriptResult.Refuse(ErrorCodes.BadAttribute, $"attribute \"{name}\" is missing"),
        _ => ScriptResult.Refuse(ErrorCodes.BadAttribute, $"attribute \"{name}\" must be {type}"),
    };
}
