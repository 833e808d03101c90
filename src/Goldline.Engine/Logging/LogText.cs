using System.Globalization;
using System.Text;

namespace Goldline.Engine;

/// <summary>
/// Text from outside (messages from another program, files, downloads) made safe to log: <see cref="Quote"/>
/// writes it on one line, with every control character escaped (a newline in such a text cannot start a line
/// that looks like the log's own) and its length capped, saying how much was cut. <see cref="Debug"/> itself
/// also escapes the control characters of every message and caps it at <see cref="MaxMessageChars"/>, so a
/// caller that forgets still cannot forge a line; quoting keeps a value short and on its line.
/// </summary>
public static class LogText
{
    /// <summary>How much of one quoted value is kept by default.</summary>
    public const int DefaultMaxChars = 300;

    /// <summary>The longest message the log writes; the rest is cut (with a note of how much).</summary>
    public const int MaxMessageChars = 32 * 1024;

    /// <summary><paramref name="text"/> on one line: control characters, lone surrogates and the characters
    /// that reorder or break lines as escapes (\n, \r, \t, \u001b, \ud800, \u202e), at most
    /// <paramref name="maxChars"/> characters of it followed by "…(N more characters cut)". Null reads "null".</summary>
    public static string Quote(string? text, int maxChars = DefaultMaxChars)
    {
        if (text is null) return "null";
        maxChars = Math.Max(1, maxChars);
        int keep = Math.Min(text.Length, maxChars);
        // A surrogate pair is not split by the cut.
        if (keep < text.Length && keep > 0 && char.IsHighSurrogate(text[keep - 1]) && char.IsLowSurrogate(text[keep])) keep--;
        if (keep == text.Length && !NeedsEscape(text, oneLine: true)) return text;
        var sb = new StringBuilder(keep + 32);
        AppendEscaped(sb, text.AsSpan(0, keep), oneLine: true);
        if (keep < text.Length) AppendCut(sb, text.Length - keep);
        return sb.ToString();
    }

    /// <summary>A whole log message made safe: line breaks and tabs stay (a stack trace keeps its lines; the
    /// log file indents them), every other control character is escaped, and a message over
    /// <see cref="MaxMessageChars"/> is cut.</summary>
    internal static string Sanitize(string message)
    {
        bool tooLong = message.Length > MaxMessageChars;
        if (!tooLong && !NeedsEscape(message, oneLine: false)) return message;
        int keep = tooLong ? MaxMessageChars : message.Length;
        if (keep < message.Length && char.IsHighSurrogate(message[keep - 1]) && char.IsLowSurrogate(message[keep])) keep--;
        var sb = new StringBuilder(keep + 32);
        AppendEscaped(sb, message.AsSpan(0, keep), oneLine: false);
        if (keep < message.Length) AppendCut(sb, message.Length - keep);
        return sb.ToString();
    }

    private static void AppendCut(StringBuilder sb, int cut)
        => sb.Append("…(").Append(cut.ToString("N0", CultureInfo.InvariantCulture)).Append(" more characters cut)");

    private static bool NeedsEscape(string text, bool oneLine)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '\n' or '\t')
            {
                if (oneLine) return true;
                continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (IsUnsafe(c)) return true;
        }
        return false;
    }

    /// <summary>Controls (C0, DEL, C1), surrogates (checked for pairing when escaping), the line and
    /// paragraph separators, and the bidirectional overrides and isolates.</summary>
    private static bool IsUnsafe(char c)
        => c < ' ' || (c >= '\u007f' && c <= '\u009f') || char.IsSurrogate(c)
           || c is '\u2028' or '\u2029' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069');

    private static void AppendEscaped(StringBuilder sb, ReadOnlySpan<char> text, bool oneLine)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r' && !oneLine && i + 1 < text.Length && text[i + 1] == '\n') continue; // CRLF reads as a line break
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (!IsUnsafe(c) || (!oneLine && c is '\n' or '\t'))
            {
                sb.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
    }
}
