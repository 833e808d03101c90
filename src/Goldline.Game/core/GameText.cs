using System.Globalization;
using System.Text;

namespace Goldline.Game.Core;

/// <summary>
/// Every text a player reads, by key, in the language the player chose: Chinese (the default) or English.
/// The texts come from the table <see cref="FileName"/> in the data folder (see <see cref="TextTable"/>), read
/// once when first needed. A text the table lacks, or has no usable English for, is shown in Chinese and
/// logged once; the Chinese of a text the file lacks altogether comes from the copy of the table built into
/// the game, so a damaged or deleted file never leaves a panel without its words. A file that cannot be read,
/// or lines of it that cannot be used, are named like a broken configuration file (<see cref="LoadErrors"/>).
/// The choice made in the settings is kept under the preference <see cref="PrefsKey"/> ("zh" or "en");
/// <c>--lang</c> chooses for one run. Texts that are not shown to players (log lines, host operation names,
/// event ids, stored forms) never come from here.
/// </summary>
public static class GameText
{
    public const string PrefsKey = "Language";

    /// <summary>The table's path under the data folder.</summary>
    public const string FileName = "Text/strings.tsv";

    /// <summary>The built-in copy of the shipped table.</summary>
    private const string BuiltInResource = "Goldline.Text.strings.tsv";

    private static readonly object s_gate = new();
    private static GameLanguage s_language = GameLanguage.Chinese;
    private static GameLanguage? s_runLanguage;
    private static int s_version;
    private static TextTable? s_table;
    private static string? s_tablePath;
    private static TextTable? s_builtIn;
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>Parsed tables by file, kept while the file is unchanged (tests start many worlds on the same file).</summary>
    private static readonly Dictionary<string, (DateTime Written, long Length, TextTable Table)> s_parsed = new(StringComparer.Ordinal);

    /// <summary>The language texts are shown in now.</summary>
    public static GameLanguage Language => s_language;

    /// <summary>Grows whenever the language (or the table) changes: a text shown earlier is re-rendered when its
    /// <see cref="Version"/> is old.</summary>
    public static int Version => s_version;

    /// <summary>What could not be read of the table, for the start-up screen (empty when the table is sound).</summary>
    public static IReadOnlyList<TextRef> LoadErrors => Table.Errors;

    /// <summary>A reference to the text <paramref name="key"/> with its values.</summary>
    public static TextRef Tr(string key, params object?[] args) => new(key, args);

    /// <summary>The text <paramref name="key"/> in the language chosen now.</summary>
    public static string Get(string key) => Template(key, s_language);

    public static string Get(string key, GameLanguage language) => Template(key, language);

    /// <summary>The text <paramref name="key"/> with its placeholders filled, in the language chosen now.</summary>
    public static string Format(string key, params object?[] args) => new TextRef(key, args).Render();

    /// <summary>Whether the table has <paramref name="key"/> (in the file or built in).</summary>
    public static bool Has(string key) => Table.TryGet(key, out _) || BuiltIn.TryGet(key, out _);

    /// <summary>The key, among those starting with <paramref name="prefix"/>, whose Chinese is
    /// <paramref name="chinese"/> (a host that was sent the Chinese shows the player's language); null when none is.</summary>
    public static string? FindByChinese(string prefix, string chinese)
    {
        var table = Table;
        foreach (var key in table.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal) && table.TryGet(key, out var e) && e.Chinese == chinese) return key;
        var builtIn = BuiltIn;
        foreach (var key in builtIn.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal) && !table.TryGet(key, out _) && builtIn.TryGet(key, out var e) && e.Chinese == chinese) return key;
        return null;
    }

    internal static string Render(in TextRef text, GameLanguage language)
    {
        string template = Template(text.Key, language);
        var args = text.Args;
        return args.Count == 0 || template.IndexOf('{') < 0 ? template : Fill(template, args, language);
    }

    // ---- the language ------------------------------------------------------------------------------

    /// <summary>Takes the language the player chose last time from the preferences, unless <c>--lang</c>
    /// chose one for this run. Called by the game manager when the game starts.</summary>
    public static void Restore()
    {
        if (s_runLanguage is { } run)
        {
            Use(run);
            return;
        }
        if (!Prefs.HasKey(PrefsKey)) return;
        string stored = Prefs.GetString(PrefsKey);
        if (GameLanguages.TryParse(stored, out var language)) Use(language);
        else Debug.LogWarning($"偏好设置 {PrefsKey} 的值 {LogText.Quote(stored, 40)} 不是 zh 或 en，使用中文");
    }

    /// <summary>The player's choice in the settings: shown at once everywhere, and kept for the next start.</summary>
    public static void Choose(GameLanguage language)
    {
        Use(language);
        Prefs.SetString(PrefsKey, language.Code());
        if (!Prefs.Save()) Debug.LogWarning("语言设置未能写入磁盘");
    }

    /// <summary><c>--lang</c>: this run shows <paramref name="language"/>; the stored choice is left as it is.</summary>
    public static void UseForRun(GameLanguage language)
    {
        s_runLanguage = language;
        Use(language);
    }

    /// <summary>Shows every text in <paramref name="language"/> from now on (nothing is stored).</summary>
    public static void Use(GameLanguage language)
    {
        if (s_language == language) return;
        s_language = language;
        s_version++;
    }

    /// <summary>Forgets the language chosen, the table read and the faults reported (tests start clean).</summary>
    internal static void Reset()
    {
        lock (s_gate)
        {
            s_language = GameLanguage.Chinese;
            s_runLanguage = null;
            s_table = null;
            s_tablePath = null;
            s_reported.Clear();
            s_version++;
        }
    }

    // ---- the table ---------------------------------------------------------------------------------

    /// <summary>The table of the running world's data folder, read on first use.</summary>
    private static TextTable Table
    {
        get
        {
            var table = s_table;
            if (table is not null) return table;
            lock (s_gate)
            {
                if (s_table is null)
                {
                    string folder = World.CurrentOrNull?.Resources.DataDirectory ?? Path.Combine(AppContext.BaseDirectory, "data");
                    s_tablePath = Path.Combine(folder, FileName);
                    s_table = Read(s_tablePath);
                    foreach (var error in s_table.Errors) Debug.LogError(error.Chinese);
                }
                return s_table;
            }
        }
    }

    /// <summary>Reads the table from <paramref name="path"/> (again only when the file changed).</summary>
    public static TextTable Read(string path)
    {
        string name = "data/" + FileName;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return TextTable.Failed(name, new TextRef("text.error.missing", name));
            lock (s_parsed)
            {
                if (s_parsed.TryGetValue(path, out var cached) && cached.Written == info.LastWriteTimeUtc && cached.Length == info.Length)
                    return cached.Table;
            }
            if (info.Length > TextTable.MaxBytes) return TextTable.Failed(name, new TextRef("text.error.toolarge", name, TextTable.MaxBytes >> 20));
            var table = TextTable.Parse(name, File.ReadAllBytes(path));
            lock (s_parsed) s_parsed[path] = (info.LastWriteTimeUtc, info.Length, table);
            return table;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return TextTable.Failed(name, new TextRef("text.error.unreadable", name, LogText.Quote(e.Message, 120)));
        }
    }

    /// <summary>The copy of the shipped table built into the game: the Chinese of last resort.</summary>
    private static TextTable BuiltIn
    {
        get
        {
            var table = s_builtIn;
            if (table is not null) return table;
            using var stream = typeof(GameText).Assembly.GetManifestResourceStream(BuiltInResource);
            var bytes = new MemoryStream();
            stream?.CopyTo(bytes);
            table = TextTable.Parse("built-in", bytes.ToArray());
            Interlocked.CompareExchange(ref s_builtIn, table, null);
            return s_builtIn!;
        }
    }

    private static string Template(string key, GameLanguage language)
    {
        if (Table.TryGet(key, out var entry))
        {
            if (language == GameLanguage.Chinese || entry.English is not null) return language == GameLanguage.Chinese ? entry.Chinese : entry.English!;
            ReportOnce("en:" + key, $"文本表缺少 {key} 的英文，改用中文");
            return entry.Chinese;
        }
        if (BuiltIn.TryGet(key, out entry))
        {
            ReportOnce("zh:" + key, $"文本表 {s_tablePath} 缺少 {key}，改用内置的中文");
            return entry.Chinese;
        }
        ReportOnce("key:" + key, $"没有这段文字：{LogText.Quote(key, 100)}");
        return key;
    }

    private static void ReportOnce(string what, string line)
    {
        bool first;
        lock (s_gate) first = s_reported.Add(what);
        if (first) Debug.LogWarning(line);
    }

    /// <summary>Replaces each {n} of <paramref name="template"/> with the n-th value; a placeholder without a
    /// value, and any other brace, is kept as it stands.</summary>
    private static string Fill(string template, IReadOnlyList<object?> args, GameLanguage language)
    {
        var sb = new StringBuilder(template.Length + 16);
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            if (c == '{')
            {
                int n = 0, j = i + 1;
                while (j < template.Length && j - i <= 2 && char.IsAsciiDigit(template[j])) n = n * 10 + (template[j++] - '0');
                if (j > i + 1 && j < template.Length && template[j] == '}' && n < args.Count)
                {
                    Append(sb, args[n], language);
                    i = j;
                    continue;
                }
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, object? value, GameLanguage language)
    {
        switch (value)
        {
            case null: break;
            case string s: sb.Append(s); break;
            case TextRef t: sb.Append(t.Render(language)); break;
            case string[] list: sb.AppendJoin(language == GameLanguage.Chinese ? "、" : ", ", list); break;
            case IFormattable f: sb.Append(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: sb.Append(value); break;
        }
    }
}
