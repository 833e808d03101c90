using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Goldline.Engine;

/// <summary>
/// Maps records to and from JSON by their public field names (case-sensitive), in declaration order, base
/// class fields first. Properties are not part of a record (unless marked <see cref="JsonIncludeAttribute"/>).
/// Enums are written as numbers; non-finite floats as the strings "NaN", "Infinity", "-Infinity". A member
/// without a matching field is skipped; a field without a member keeps the value the record's constructor
/// gave it; a record that wants to keep such members declares a <see cref="JsonExtensionDataAttribute"/> field of
/// <c>Dictionary&lt;string, JsonElement&gt;</c>, and they are written back after its own members exactly as they were read
/// (any <see cref="JsonElement"/> is written as its original text). Malformed text raises a
/// <see cref="JsonException"/> that names the position of the fault. Hand-written files may give numbers as strings
/// and carry comments; text the game wrote itself is read <c>strict</c>, where either is a fault.
/// </summary>
public static class JsonMapper
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        WriteIndented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsInDeclarationOrder } },
        Converters = { new OriginalText() },
    };

    private static readonly JsonSerializerOptions s_indented = new(s_options) { WriteIndented = true };

    private static readonly JsonSerializerOptions s_strict = new(s_options)
    {
        NumberHandling = JsonNumberHandling.Strict,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };

    public static JsonSerializerOptions Options => s_options;

    public static string ToJson<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? s_indented : s_options);

    /// <summary>Reads one record. Null or empty text is an error, like any other malformed text. With
    /// <paramref name="strict"/> (text the game wrote itself, such as a save) a number given as a string and a
    /// comment are faults too.</summary>
    public static T FromJson<T>(string? text, bool strict = false)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonException("The text is empty.", "$", 0, 0);
        var value = JsonSerializer.Deserialize<T>(text, strict ? s_strict : s_options);
        return value ?? throw new JsonException("The text holds null instead of a value.", "$", 0, 0);
    }

    /// <summary>Reads a JSON array into a list of records, in array order.</summary>
    public static List<T> ListFromJson<T>(string? text) => FromJson<List<T>>(text);

    /// <summary>Keeps the public fields (and explicitly included members) of object types and orders them as
    /// they are declared, base class first.</summary>
    private static void FieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var props = info.Properties;
        for (int i = props.Count - 1; i >= 0; i--)
        {
            var member = props[i].AttributeProvider as MemberInfo;
            bool keep = member is FieldInfo || (member?.IsDefined(typeof(JsonIncludeAttribute), inherit: true) ?? false);
            if (!keep) props.RemoveAt(i);
        }
        foreach (var p in props)
        {
            if (p.AttributeProvider is not MemberInfo m || m.IsDefined(typeof(JsonPropertyOrderAttribute), inherit: true)) continue;
            p.Order = DeclarationRank(m);
        }
    }

    /// <summary>A <see cref="JsonElement"/> (a kept unknown member) goes back as the text it was read from, spacing and
    /// escapes included.</summary>
    private sealed class OriginalText : JsonConverter<JsonElement>
    {
        public override JsonElement Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            => JsonElement.ParseValue(ref reader);

        public override void Write(Utf8JsonWriter writer, JsonElement value, JsonSerializerOptions options)
            => writer.WriteRawValue(value.GetRawText(), skipInputValidation: true); // taken whole from a parsed document
    }

    /// <summary>Base classes first, then the order of the metadata table, which is the order of declaration.</summary>
    private static int DeclarationRank(MemberInfo member)
    {
        int depth = 0;
        for (var t = member.DeclaringType?.BaseType; t is not null; t = t.BaseType) depth++;
        return depth * 0x100000 + (member.MetadataToken & 0xFFFFF);
    }
}
