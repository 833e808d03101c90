using System.Text.Json;

namespace Goldline.Game.Bridge;

/// <summary>
/// Checks on the texts the host sends. A text with half of a surrogate pair (or an escaped one inside its
/// JSON) cannot be read as text at all; such a message is refused like any other malformed one — one log
/// line, no exception — instead of breaking the call it came with.
/// </summary>
internal static class HostText
{
    /// <summary>Whether every surrogate in <paramref name="text"/> is half of a pair.</summary>
    public static bool IsWellFormed(string? text)
    {
        if (text is null) return true;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return false;
        }
        return true;
    }

    public const string Malformed = "文本中有不成对的代理字符（无效的 UTF-16）";

    /// <summary>Reads a record from the host's JSON. False, with the reason, for anything that is not one:
    /// not JSON, the wrong types, null, invalid UTF-16 in the text or in an escape.</summary>
    public static bool TryRead<T>(string? text, out T? record, out string reason) where T : class
    {
        record = null;
        if (string.IsNullOrEmpty(text))
        {
            reason = "消息为空";
            return false;
        }
        if (!IsWellFormed(text))
        {
            reason = Malformed;
            return false;
        }
        try
        {
            record = JsonMapper.FromJson<T>(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            reason = e is JsonException ? e.Message : "文本无法读取（" + e.GetType().Name + "）";
            return false;
        }
        if (record is null)
        {
            reason = "消息是 null";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>A JSON string's value, or false when it holds an escaped half of a surrogate pair.</summary>
    public static bool TryGetString(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }
}
