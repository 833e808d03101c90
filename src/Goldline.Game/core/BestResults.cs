using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Goldline.Game.Core;

/// <summary>
/// The player's best results per difficulty (1 easy, 2 normal, 3 hard): battles won and lost and the
/// fastest win, kept under their own preference key "BestResults" beside the player record, as a JSON
/// object {"1":{"wins":2,"losses":1,"fastestWin":312.4}, …}. A damaged or foreign stored text reads as no
/// results (and is replaced at the next battle's end), never as an error.
/// </summary>
public sealed class BestResults
{
    public const string PrefsKey = "BestResults";

    /// <summary>One difficulty's results; <see cref="fastestWin"/> is in game seconds, 0 before a first win.</summary>
    public struct Entry
    {
        public int wins;
        public int losses;
        public double fastestWin;

        public readonly bool Played => wins > 0 || losses > 0;
    }

    private readonly Entry[] _entries = new Entry[3];

    public Entry this[int difficulty] => difficulty is >= 1 and <= 3 ? _entries[difficulty - 1] : default;

    /// <summary>The stored results (none when nothing, or nothing readable, is stored).</summary>
    public static BestResults Load()
    {
        var results = new BestResults();
        if (!Prefs.HasKey(PrefsKey)) return results;
        try
        {
            using var doc = JsonDocument.Parse(Prefs.GetString(PrefsKey));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("不是 JSON 对象");
            for (int d = 1; d <= 3; d++)
            {
                if (!doc.RootElement.TryGetProperty(d.ToString(CultureInfo.InvariantCulture), out var e) || e.ValueKind != JsonValueKind.Object) continue;
                results._entries[d - 1] = new Entry
                {
                    wins = Count(e, "wins"),
                    losses = Count(e, "losses"),
                    fastestWin = e.TryGetProperty("fastestWin", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetDouble(out double s) && double.IsFinite(s) && s > 0 ? s : 0,
                };
            }
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"最佳战绩 {PrefsKey} 无法读取（{e.Message}），按没有战绩处理");
            return new BestResults();
        }
        return results;
    }

    private static int Count(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n > 0 ? n : 0;

    /// <summary>Counts a battle of <paramref name="difficulty"/> that lasted <paramref name="seconds"/>.</summary>
    /// <returns>Whether it was a new fastest win.</returns>
    public bool Record(int difficulty, bool won, double seconds)
    {
        if (difficulty is < 1 or > 3) return false;
        ref var e = ref _entries[difficulty - 1];
        if (!won)
        {
            e.losses++;
            return false;
        }
        e.wins++;
        if (e.fastestWin > 0 && e.fastestWin <= seconds) return false;
        e.fastestWin = seconds;
        return true;
    }

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            for (int d = 1; d <= 3; d++)
            {
                var e = _entries[d - 1];
                if (!e.Played) continue;
                w.WriteStartObject(d.ToString(CultureInfo.InvariantCulture));
                w.WriteNumber("wins", e.wins);
                w.WriteNumber("losses", e.losses);
                w.WriteNumber("fastestWin", Math.Round(e.fastestWin, 1));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Writes the results under their key and to disk; false (logged) when the disk refused.</summary>
    public bool Save()
    {
        Prefs.SetString(PrefsKey, ToJson());
        if (Prefs.Save()) return true;
        Debug.LogError("最佳战绩写入失败");
        return false;
    }

    /// <summary>A battle's length as minutes and seconds ("4:07"; "1:02:05" past an hour).</summary>
    public static string Clock(double seconds)
    {
        long s = (long)Math.Max(0, Math.Round(seconds));
        return s >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    /// <summary>The name of a difficulty ("简单", "普通", "困难"); an unknown one has the empty name.</summary>
    public static object DifficultyName(int difficulty) => difficulty switch
    {
        1 => GameText.Tr("difficulty.easy"),
        2 => GameText.Tr("difficulty.normal"),
        3 => GameText.Tr("difficulty.hard"),
        _ => "",
    };
}
