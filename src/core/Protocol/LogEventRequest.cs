using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vostrel.Stitch.Core.Protocol;

/// <summary>
/// A named event for the server script of its key. Attributes travel in one JSON object whose
/// value types carry the attribute types: a JSON string is a string attribute, a JSON integer an
/// int (32-bit), a JSON object an object, a JSON array of integers a list of ints.
/// </summary>
public sealed class LogEventRequest
{
    /// <summary>Longest accepted request id.</summary>
    public const int MaxRequestIdLength = 64;

    public string eventKey = "";

    /// <summary>
    /// Chosen by the client, unique per event it sends (a GUID will do). Sending the same id again
    /// returns the first answer and changes nothing again.
    /// </summary>
    public string requestId = "";

    public JsonObject attributes = [];

    public LogEventRequest()
    {
    }

    public LogEventRequest(string eventKey, string requestId)
    {
        this.eventKey = eventKey;
        this.requestId = requestId;
    }

    public LogEventRequest SetString(string name, string value)
    {
        attributes[name] = JsonValue.Create(value);
        return this;
    }

    public LogEventRequest SetInt(string name, int value)
    {
        attributes[name] = JsonValue.Create(value);
        return this;
    }

    public LogEventRequest SetObject(string name, JsonObject value)
    {
        attributes[name] = value;
        return this;
    }

    public LogEventRequest SetIntList(string name, IEnumerable<int> values)
    {
        var array = new JsonArray();
        foreach (var v in values)
        {
            array.Add(JsonValue.Create(v));
        }
        attributes[name] = array;
        return this;
    }

    public AttributeRead TryGetString(string name, out string value)
    {
        value = "";
        if (!attributes.TryGetPropertyValue(name, out var node) || node is null)
        {
            return AttributeRead.Missing;
        }
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.TryGetValue<string>(out var s))
        {
            value = s;
            return AttributeRead.Ok;
        }
        return AttributeRead.WrongType;
    }

    public AttributeRead TryGetInt(string name, out int value)
    {
        value = 0;
        if (!attributes.TryGetPropertyValue(name, out var node) || node is null)
        {
            return AttributeRead.Missing;
        }
        return node is JsonValue v && TryReadInt(v, out value) ? AttributeRead.Ok : AttributeRead.WrongType;
    }

    public AttributeRead TryGetObject(string name, out JsonObject value)
    {
        value = [];
        if (!attributes.TryGetPropertyValue(name, out var node) || node is null)
        {
            return AttributeRead.Missing;
        }
        if (node is JsonObject o)
        {
            value = o;
            return AttributeRead.Ok;
        }
        return AttributeRead.WrongType;
    }

    public AttributeRead TryGetIntList(string name, out List<int> value)
    {
        value = [];
        if (!attributes.TryGetPropertyValue(name, out var node) || node is null)
        {
            return AttributeRead.Missing;
        }
        if (node is not JsonArray array)
        {
            return AttributeRead.WrongType;
        }
        var list = new List<int>(array.Count);
        foreach (var item in array)
        {
            if (item is not JsonValue v || !TryReadInt(v, out var i))
            {
                return AttributeRead.WrongType;
            }
            list.Add(i);
        }
        value = list;
        return AttributeRead.Ok;
    }

    // A JSON number is an int attribute only when it is a whole number within 32 bits; 1.5, 1e3
    // written as a float, or 2^31 are wrong types rather than silently truncated values.
    private static bool TryReadInt(JsonValue v, out int value)
    {
        value = 0;
        if (v.GetValueKind() != JsonValueKind.Number)
        {
            return false;
        }
        if (v.TryGetValue<int>(out value))
        {
            return true;
        }
        if (v.TryGetValue<JsonElement>(out var element))
        {
            return element.TryGetInt32(out value);
        }
        if (v.TryGetValue<long>(out var l) && l is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)l;
            return true;
        }
        return false;
    }
}
