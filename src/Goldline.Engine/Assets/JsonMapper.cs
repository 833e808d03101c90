using System.Diagnostics.CodeAnalysis;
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
/// An assembly whose records are mapped registers the contract of its record types, made at compile time
/// (<see cref="Register"/>, a <see cref="JsonSerializerContext"/>): a build compiled ahead to native code has no other way to
/// read or write them. Other types are mapped by reflection where the runtime allows it.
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
        TypeInfoResolver = new RegisteredTypes().WithAddedModifier(FieldsInDeclarationOrder),
        Converters = { new OriginalText() },
    };

    private static readonly JsonSerializerOptions s_indented = new(s_options) { WriteIndented = true };

    private static readonly JsonSerializerOptions s_strict = new(s_options)
    {
        NumberHandling = JsonNumberHandling.Strict,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };

    public static JsonSerializerOptions Options => s_options;

    /// <summary>The record types of an assembly, asked before reflection (any number, in the order registered; at
    /// start-up, before the first record of those types is read or written).</summary>
    public static void Register(IJsonTypeInfoResolver types) => RegisteredTypes.Add(types);

    /// <summary>Whether a registered contract maps <paramref name="type"/> (a build compiled ahead to native code maps
    /// nothing else).</summary>
    public static bool IsRegistered(Type type) => RegisteredTypes.Find(type, s_options) is not null;

    public static string ToJson<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, Info<T>(indented ? s_indented : s_options));

    private static JsonTypeInfo<T> Info<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    /// <summary>Reads one record. Null or empty text is an error, like any other malformed text. With
    /// <paramref name="strict"/> (text the game wrote itself, such as a save) a number given as a string and a
    /// comment are faults too.</summary>
    public static T FromJson<T>(string? text, bool strict = false)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonException("The text is empty.", "$", 0, 0);
        var value = JsonSerializer.Deserialize(text, Info<T>(strict ? s_strict : s_options));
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
            if (p.AttributeProvider is not MemberInfo m) continue;
            if (m.GetCustomAttribute<JsonDateFormatAttribute>(inherit: true) is { } date) p.CustomConverter = date.CreateConverter(p.PropertyType);
            if (!m.IsDefined(typeof(JsonPropertyOrderAttribute), inherit: true)) p.Order = DeclarationRank(m);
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

    /// <summary>Base classes first; within a class its fields in the order of declaration (the order reflection lists
    /// them in), then its included properties in theirs.</summary>
    private static int DeclarationRank(MemberInfo member)
    {
        var type = member.DeclaringType;
        int depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType) depth++;
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        int index = member switch
        {
            FieldInfo => IndexByName(type!.GetFields(declared), member.Name),
            PropertyInfo => 0x10000 + IndexByName(type!.GetProperties(declared), member.Name),
            _ => 0xFFFFF,
        };
        return depth * 0x100000 + index;
    }

    private static int IndexByName(MemberInfo[] members, string name)
    {
        for (int i = 0; i < members.Length; i++)
            if (members[i].Name == name) return i;
        return 0xFFFF;
    }

    /// <summary>The registered contracts in turn, then reflection (where the runtime can map types by reflection).</summary>
    private sealed class RegisteredTypes : IJsonTypeInfoResolver
    {
        private static IJsonTypeInfoResolver[] s_registered = [];
        private static readonly Lock s_adding = new();

        private static readonly IJsonTypeInfoResolver? s_reflection = Reflection();

        /// <summary>Mapping by reflection, unless the build turned it off (a native build does: it has the registered
        /// contracts only).</summary>
        [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only where reflection-based mapping is enabled; builds that trim the game's records turn it off.")]
        [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only where reflection-based mapping is enabled; native builds turn it off.")]
        private static IJsonTypeInfoResolver? Reflection()
            => JsonSerializer.IsReflectionEnabledByDefault ? new DefaultJsonTypeInfoResolver() : null;

        public static void Add(IJsonTypeInfoResolver types)
        {
            lock (s_adding)
            {
                if (Array.IndexOf(s_registered, types) >= 0) return;
                Volatile.Write(ref s_registered, [.. s_registered, types]);
            }
        }

        public static JsonTypeInfo? Find(Type type, JsonSerializerOptions options)
        {
            foreach (var types in Volatile.Read(ref s_registered))
                if (types.GetTypeInfo(type, options) is { } info) return info;
            return null;
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
            => Find(type, options) ?? s_reflection?.GetTypeInfo(type, options);
    }
}
