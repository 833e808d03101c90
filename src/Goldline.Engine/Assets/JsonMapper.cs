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
/// gave it. Malformed text raises a <see cref="JsonException"/> that names the position of the fault.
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
    };

    private static readonly JsonSerializerOptions s_indented = new(s_options) { WriteIndented = true };

    public static JsonSerializerOptions Options => s_options;

    public static string ToJson<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? s_indented : s_options);

    /// <summary>Reads one record. Null or empty text is an error, like any other malformed text.</summary>
    public static T FromJson<T>(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonException("The text is empty.", "$", 0, 0);
        var value = JsonSerializer.Deserialize<T>(text, s_options);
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

    /// <summary>Base classes first, then the order of the metadata table, which is the order of declaration.</summary>
    private static int DeclarationRank(MemberInfo member)
    {
        int depth = 0;
        for (var t = member.DeclaringType?.BaseType; t is not null; t = t.BaseType) depth++;
        return depth * 0x100000 + (member.MetadataToken & 0xFFFFF);
    }
}
