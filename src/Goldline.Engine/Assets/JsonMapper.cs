using System.Text.Json;
using System.Text.Json.Serialization;

namespace Goldline.Engine;

/// <summary>
/// Maps records to and from JSON by their public field names (case-sensitive), in declaration order. Enums are
/// written as numbers. A member without a matching field is skipped; a field without a member keeps the value
/// the record's constructor gave it. Malformed text raises a <see cref="JsonException"/> that names the
/// position of the fault.
/// </summary>
public static class JsonMapper
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        WriteIndented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonSerializerOptions s_indented = new(s_options) { WriteIndented = true };

    public static JsonSerializerOptions Options => s_options;

    public static string ToJson<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? s_indented : s_options);

    /// <summary>Reads one record. Null or empty text is an error, like any other malformed text.</summary>
    public static T FromJson<T>(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonException("The text is empty.");
        var value = JsonSerializer.Deserialize<T>(text, s_options);
        return value ?? throw new JsonException("The text holds null instead of a value.");
    }

    /// <summary>Reads a JSON array into a list of records, in array order.</summary>
    public static List<T> ListFromJson<T>(string? text) => FromJson<List<T>>(text);
}
