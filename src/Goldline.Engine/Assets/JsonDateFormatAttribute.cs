using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Goldline.Engine;

/// <summary>
/// Writes a <see cref="DateTime"/> field of a mapped record (see <see cref="JsonMapper"/>) as a string in one exact
/// format of the invariant culture, and reads only that form back: <c>[JsonDateFormat("MM/dd/yyyy HH:mm:ss")]</c>.
/// Anything else (another format, a number, null) is a <see cref="JsonException"/>. The mapper applies it to the member
/// it marks, whether the record's contract was made when it was compiled or by reflection.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class JsonDateFormatAttribute(string format) : Attribute
{
    public string Format { get; } = format;

    internal JsonConverter CreateConverter(Type typeToConvert)
        => typeToConvert == typeof(DateTime)
            ? new ExactDate(Format)
            : throw new InvalidOperationException($"[JsonDateFormat] is for DateTime members, not {typeToConvert.Name}.");

    private sealed class ExactDate(string format) : JsonConverter<DateTime>
    {
        public override bool HandleNull => true;

        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String
                && DateTime.TryParseExact(reader.GetString(), format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                return date;
            throw new JsonException($"A date in the form {format} was expected.");
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
            => writer.WriteStringValue(value.ToString(format, CultureInfo.InvariantCulture));
    }
}
