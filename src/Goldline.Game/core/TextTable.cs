using System.Text;

namespace Goldline.Game.Core;

/// <summary>
/// The table of the player-facing texts, read from a UTF-8 file of tab-separated lines:
/// <code>
/// # a comment
/// key        zh          en          note
/// menu.start 开始游戏     Start       (the note is for whoever edits the table)
/// </code>
/// Each line is one text: its key (lower-case letters, digits and . _ -), the Chinese, the English and an
/// optional note. In a text "\n" is a line break, "\t" a tab and "\\" a backslash; {0}, {1}… are the values
/// the game fills in, and the English must have the same ones as the Chinese. Reading never throws: a line
/// that cannot be used is left out and named in <see cref="Errors"/> (file, line, why), an English text that
/// cannot be used is left out alone (the Chinese is shown instead), and the good lines are kept.
/// </summary>
public sealed class TextTable
{
    /// <summary>A text in both languages; <see cref="English"/> is null when the table has none that can be used.</summary>
    public sealed record Entry(string Chinese, string? English, int Line);

    /// <summary>A table larger than this is not read (a text table is a few hundred kilobytes at most).</summary>
    public const int MaxBytes = 4 << 20;

    private static readonly string[] Header = ["key", "zh", "en"];

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<TextRef> _errors = new();

    private TextTable(string name) => Name = name;

    /// <summary>The file's name as the player reads it in a fault ("data/Text/strings.tsv").</summary>
    public string Name { get; }

    public int Count => _entries.Count;

    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>What could not be used, one fault per line, in the order of the file.</summary>
    public IReadOnlyList<TextRef> Errors => _errors;

    public bool TryGet(string key, out Entry entry) => _entries.TryGetValue(key, out entry!);

    /// <summary>An empty table that says why it is empty.</summary>
    public static TextTable Failed(string name, TextRef why)
    {
        var table = new TextTable(name);
        table._errors.Add(why);
        return table;
    }

    /// <summary>Reads the bytes of a table file.</summary>
    public static TextTable Parse(string name, ReadOnlySpan<byte> bytes)
    {
        var table = new TextTable(name);
        if (bytes.Length > MaxBytes)
        {
            table._errors.Add(new TextRef("text.error.toolarge", name, MaxBytes >> 20));
            return table;
        }
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var utf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);
        bool headerSeen = false;
        int lineNumber = 0;
        while (!bytes.IsEmpty)
        {
            lineNumber++;
            int end = bytes.IndexOf((byte)'\n');
            var raw = end < 0 ? bytes : bytes[..end];
            bytes = end < 0 ? default : bytes[(end + 1)..];
            if (!raw.IsEmpty && raw[^1] == (byte)'\r') raw = raw[..^1];
            string line;
            try
            {
                line = utf8.GetString(raw);
            }
            catch (DecoderFallbackException)
            {
                table._errors.Add(new TextRef("text.error.encoding", name, lineNumber));
                continue;
            }
            if (line.Length == 0 || line[0] == '#' || string.IsNullOrWhiteSpace(line)) continue;
            var cells = line.Split('\t');
            if (!headerSeen)
            {
                headerSeen = true;
                if (cells.Length >= 3 && cells.AsSpan(0, 3).SequenceEqual(Header)) continue;
                table._errors.Add(new TextRef("text.error.header", name, lineNumber));
            }
            table.Add(cells, lineNumber);
        }
        return table;
    }

    private void Add(string[] cells, int line)
    {
        if (cells.Length < 3)
        {
            _errors.Add(new TextRef("text.error.columns", Name, line));
            return;
        }
        string key = cells[0];
        if (!IsKey(key))
        {
            _errors.Add(new TextRef("text.error.key", Name, line, LogText.Quote(key, 60)));
            return;
        }
        if (_entries.TryGetValue(key, out var first))
        {
            _errors.Add(new TextRef("text.error.duplicate", Name, line, key, first.Line));
            return;
        }
        if (!TryUnescape(cells[1], out var chinese, out var bad))
        {
            _errors.Add(new TextRef("text.error.escape", Name, line, key, bad));
            return;
        }
        if (chinese.Length == 0)
        {
            _errors.Add(new TextRef("text.error.nochinese", Name, line, key));
            return;
        }
        string? english = null;
        if (cells[2].Length > 0)
        {
            if (!TryUnescape(cells[2], out var en, out bad)) _errors.Add(new TextRef("text.error.escape", Name, line, key, bad));
            else if (!SamePlaceholders(chinese, en)) _errors.Add(new TextRef("text.error.placeholders", Name, line, key));
            else english = en;
        }
        _entries.Add(key, new Entry(chinese, english, line));
    }

    /// <summary>Lower-case letters and digits in runs joined by single '.', '_' or '-'.</summary>
    public static bool IsKey(string key)
    {
        if (key.Length is 0 or > 100) return false;
        bool joinAllowed = false;
        foreach (char c in key)
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') joinAllowed = true;
            else if (c is '.' or '_' or '-' && joinAllowed) joinAllowed = false;
            else return false;
        }
        return joinAllowed;
    }

    private static bool TryUnescape(string cell, out string text, out string bad)
    {
        bad = "";
        if (cell.IndexOf('\\') < 0)
        {
            text = cell;
            return true;
        }
        var sb = new StringBuilder(cell.Length);
        for (int i = 0; i < cell.Length; i++)
        {
            char c = cell[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            char next = i + 1 < cell.Length ? cell[i + 1] : '\0';
            switch (next)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case '\\': sb.Append('\\'); break;
                default:
                    bad = next == '\0' ? "\\" : "\\" + next;
                    text = "";
                    return false;
            }
            i++;
        }
        text = sb.ToString();
        return true;
    }

    /// <summary>Both texts fill in the same values (each {n} used at least once in one is used in the other).</summary>
    public static bool SamePlaceholders(string a, string b) => Placeholders(a) == Placeholders(b);

    /// <summary>The set of {0}…{30} a text uses, as bits.</summary>
    private static long Placeholders(string text)
    {
        long set = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '{') continue;
            int n = 0, j = i + 1;
            while (j < text.Length && j - i <= 2 && char.IsAsciiDigit(text[j])) n = n * 10 + (text[j++] - '0');
            if (j > i + 1 && j < text.Length && text[j] == '}' && n <= 62) set |= 1L << n;
        }
        return set;
    }
}
