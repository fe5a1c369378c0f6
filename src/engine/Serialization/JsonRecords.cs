using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vostrel.Engine.Serialization;

/// <summary>
/// The serializer for plain records: public fields by name in declaration order, compact;
/// on reading, absent keys leave the defaults, unknown keys are ignored and a null or missing
/// nested record keeps the all-zero instance its owner created.
/// </summary>
public static class JsonRecords
{
    /// <summary>The options every record goes through; usable with System.Text.Json directly.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnly);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
            AllowTrailingCommas = false,
            MaxDepth = 64,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            if (property.AttributeProvider is not FieldInfo field || !field.IsPublic || field.IsStatic || field.IsLiteral)
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            // A null in the document keeps whatever the record's constructor put there, so a
            // missing nested record stays an all-zero instance and lists stay empty, never null.
            if (!property.PropertyType.IsValueType && property.Set is { } set)
            {
                property.Set = (target, value) =>
                {
                    if (value is not null)
                    {
                        set(target, value);
                    }
                };
            }
        }
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static byte[] ToUtf8<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>Reads a record; throws <see cref="JsonRecordException"/> when the text is not a valid record.</summary>
    public static T FromJson<T>(string json) where T : new() =>
        TryFromJson<T>(json, out var value, out var error) ? value : throw new JsonRecordException(error ?? "invalid record");

    public static bool TryFromJson<T>(string json, [NotNullWhen(true)] out T? value, out string? error) where T : new()
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options) ?? new T();
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    public static bool TryFromUtf8<T>(ReadOnlySpan<byte> utf8, [NotNullWhen(true)] out T? value, out string? error) where T : new()
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(utf8, Options) ?? new T();
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }
}
