using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Goldline.Game.Core;

/// <summary>
/// The sensible range of every balance value: a table value outside it (a health of 0 or of 1e30, a tower
/// health of NaN, an AI that would decide every frame, a video that never ends) is named with its file, its
/// line and its member, in the player's language, and the record is not used.
/// </summary>
internal static class ConfigRanges
{
    /// <summary>One member of a record and the closed interval of values it may take.</summary>
    public sealed record Rule<T>(string Member, Func<T, double> Read, double Min, double Max);

    /// <summary>Keeps the records of <paramref name="records"/> that respect every rule; each one that does not
    /// is reported through <paramref name="fail"/> (the player's line, the log's detail) and dropped. Returns
    /// the indexes, in the file, of the dropped records.</summary>
    public static List<int> Check<T>(string file, string text, List<T> records, Rule<T>[] rules, Action<TextRef, string> fail)
    {
        var dropped = new List<int>();
        Dictionary<string, Place>? places = null;
        var kept = new List<T>(records.Count);
        for (int i = 0; i < records.Count; i++)
        {
            // A null record is the caller's to report; it keeps its place so that indexes match the file.
            var broken = records[i] is null ? null : FirstBroken(records[i], rules);
            if (broken is null)
            {
                kept.Add(records[i]);
                continue;
            }
            places ??= Places(text);
            fail(Describe("config.range.unused", file, places, $"[{i}]", broken, broken.Read(records[i])), RecordText(places, text, $"[{i}]"));
            dropped.Add(i);
        }
        records.Clear();
        records.AddRange(kept);
        return dropped;
    }

    /// <summary>Checks one record that is a whole file (an object, not an array): each broken member is
    /// reported and set back to its default by <paramref name="reset"/>.</summary>
    public static void CheckObject<T>(string file, string text, T record, Rule<T>[] rules, Action<T, string> reset, Action<TextRef, string> fail)
    {
        Dictionary<string, Place>? places = null;
        foreach (var rule in rules)
        {
            double value = rule.Read(record);
            if (InRange(value, rule)) continue;
            places ??= Places(text);
            fail(Describe("config.range.default", file, places, "", rule, value), "");
            reset(record, rule.Member);
        }
    }

    private static Rule<T>? FirstBroken<T>(T record, Rule<T>[] rules)
    {
        foreach (var rule in rules)
            if (!InRange(rule.Read(record), rule)) return rule;
        return null;
    }

    private static bool InRange<T>(double value, Rule<T> rule) => value >= rule.Min && value <= rule.Max; // NaN is never in range

    /// <summary>"配置文件 GameCfg/TowerCfg.json 数值不合理（第 3 行，$[1].health = NaN，应在 1 到 1000000 之间）".</summary>
    private static TextRef Describe<T>(string key, string file, Dictionary<string, Place> places, string record, Rule<T> rule, double value)
    {
        string path = $"{record}.{rule.Member}";
        TextRef where;
        if (places.TryGetValue(path, out var place))
        {
            where = GameText.Tr("config.range.at", place.Line, path, LogText.Quote(place.Raw, 40));
        }
        else
        {
            int line = places.TryGetValue(record, out var start) ? start.Line : 1;
            where = GameText.Tr("config.range.absent", line, path, Number(value));
        }
        return GameText.Tr(key, file, where, Number(rule.Min), Number(rule.Max));
    }

    private static string Number(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string RecordText(Dictionary<string, Place> places, string text, string record)
        => places.TryGetValue(record, out var p) ? "记录：" + LogText.Quote(p.Raw, 300) : "";

    /// <summary>Where a record ("[2]") or a member ("[2].health", ".videoSeconds") stands in the text: its
    /// line (from 1) and its raw JSON.</summary>
    private readonly record struct Place(int Line, string Raw);

    private static Dictionary<string, Place> Places(string text)
    {
        var places = new Dictionary<string, Place>(StringComparer.Ordinal);
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        int line = 1;
        long counted = 0;
        int record = -1;
        string? member = null;
        bool array = false;
        try
        {
            while (reader.Read())
            {
                for (long i = counted; i < reader.TokenStartIndex; i++) if (bytes[i] == '\n') line++;
                counted = reader.TokenStartIndex;
                int depth = reader.CurrentDepth;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartArray when depth == 0:
                        array = true;
                        break;
                    case JsonTokenType.StartObject when array && depth == 1:
                        record++;
                        places[$"[{record}]"] = new Place(line, Raw(ref reader, bytes));
                        break;
                    case JsonTokenType.PropertyName when depth == (array ? 2 : 1):
                        member = reader.GetString();
                        break;
                    default:
                        if (member is not null && depth == (array ? 2 : 1) && reader.TokenType != JsonTokenType.EndObject)
                        {
                            string key = array ? $"[{record}].{member}" : $".{member}";
                            places[key] = new Place(line, Raw(ref reader, bytes)); // a repeated member: the mapper keeps the last
                            member = null;
                        }
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The mapper read this text already; what was found before a fault is still good.
        }
        return places;
    }

    /// <summary>The raw text of the value the reader stands on (a whole object or array is skipped over).</summary>
    private static string Raw(ref Utf8JsonReader reader, byte[] bytes)
    {
        long start = reader.TokenStartIndex;
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            var copy = reader;
            copy.Skip();
            return Encoding.UTF8.GetString(bytes, (int)start, (int)(copy.BytesConsumed - start));
        }
        int length = reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length;
        if (reader.TokenType == JsonTokenType.String) length += 2; // the quotes
        return Encoding.UTF8.GetString(bytes, (int)start, Math.Min(length, bytes.Length - (int)start));
    }
}
