using System.Text.Json;
using Vostrel.Stitch.Core.Protocol;

namespace Vostrel.Stitch.Server.Http;

/// <summary>
/// Looks at a JSON body once before it is read into a record, for what the records' reader would
/// accept but the service must not: the same key twice in one object (which one would count?),
/// text that is not valid Unicode (a lone surrogate), and control characters other than tab and
/// newline, which PostgreSQL refuses (NUL) and which have no place in a name or an attribute.
/// </summary>
public static class JsonBodyCheck
{
    /// <summary>Deepest nesting the service reads.</summary>
    public const int MaxDepth = 32;

    /// <summary>What is wrong with the body, as the error code and title to answer; null when nothing is.</summary>
    public static (string Code, string Title)? Find(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth });
        var keys = new Stack<HashSet<string>>();
        var path = new List<string>();
        string? pendingKey = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        Enter(path, ref pendingKey);
                        keys.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.StartArray:
                        Enter(path, ref pendingKey);
                        keys.Push([]);
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        keys.Pop();
                        if (path.Count > 0 && keys.Count > 0)
                        {
                            path.RemoveAt(path.Count - 1);
                        }
                        break;
                    case JsonTokenType.PropertyName:
                        var key = reader.GetString()!;
                        if (BadCharacter(key))
                        {
                            return (ErrorCodes.BadAttribute, $"the key \"{Printable(key)}\" in {Where(path)} holds a control character");
                        }
                        if (!keys.Peek().Add(key))
                        {
                            return (ErrorCodes.BadRequest, $"the key \"{key}\" appears twice in {Where(path)}");
                        }
                        pendingKey = key;
                        break;
                    case JsonTokenType.String:
                        var text = reader.GetString()!;
                        var name = pendingKey is null ? Where(path) : Where([.. path, pendingKey]);
                        pendingKey = null;
                        if (BadCharacter(text))
                        {
                            return (ErrorCodes.BadAttribute, $"{name} holds a control character; only tab and newline are allowed");
                        }
                        break;
                    default:
                        pendingKey = null;
                        break;
                }
            }
        }
        catch (InvalidOperationException)
        {
            // GetString refuses escapes that do not make whole UTF-16 characters ("\ud800").
            return (ErrorCodes.BadRequest, $"text in {Where(path)} is not valid Unicode");
        }
        catch (JsonException e)
        {
            return (ErrorCodes.BadRequest, reader.CurrentDepth >= MaxDepth || e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase)
                ? $"the body nests deeper than {MaxDepth} levels"
                : "the body is not valid JSON");
        }
        return null;
    }

    /// <summary>A control character other than tab and newline.</summary>
    public static bool BadCharacter(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c) && c is not ('\t' or '\n'))
            {
                return true;
            }
        }
        return false;
    }

    private static void Enter(List<string> path, ref string? pendingKey)
    {
        if (pendingKey is not null)
        {
            path.Add(pendingKey);
            pendingKey = null;
        }
        else
        {
            path.Add("[]");
        }
    }

    private static string Where(IReadOnlyList<string> path)
    {
        // The first level is the body itself.
        var named = path.Skip(1).ToList();
        return named.Count == 0 ? "the body" : "\"" + string.Join(".", named) + "\"";
    }

    private static string Printable(string text) => new(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
