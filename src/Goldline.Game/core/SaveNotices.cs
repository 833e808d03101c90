namespace Goldline.Game.Core;

/// <summary>
/// What the player is told about the record on disk, in Chinese, once per cause for the run: a folder that
/// cannot take a save (a full disk, read-only, a file where the folder should be), a damaged file or record
/// that was kept aside, a backup that was used instead. The preference store's problems are picked up with
/// <see cref="Collect"/>; the player record posts its own. <see cref="Screens.StorageNotice"/> shows them in order.
/// </summary>
public static class SaveNotices
{
    private static readonly List<string> s_messages = new();
    private static readonly HashSet<string> s_causes = new(StringComparer.Ordinal);
    private static PreferenceStore? s_store;
    private static int s_storeSeen;

    /// <summary>Every notice of the run, oldest first.</summary>
    public static IReadOnlyList<string> Messages => s_messages;

    /// <summary>Adds <paramref name="message"/> unless a notice for <paramref name="cause"/> was posted already.</summary>
    public static void Post(string cause, string message)
    {
        if (s_causes.Add(cause)) s_messages.Add(message);
    }

    /// <summary>Turns the problems <paramref name="store"/> reported since the last call into notices.
    /// Cheap when nothing is new (it runs every frame).</summary>
    public static void Collect(PreferenceStore store)
    {
        if (!ReferenceEquals(store, s_store))
        {
            s_store = store;
            s_storeSeen = 0;
        }
        var problems = store.Problems;
        while (s_storeSeen < problems.Count)
        {
            var p = problems[s_storeSeen++];
            Post("prefs:" + p.Kind, Describe(p));
        }
    }

    /// <summary>The sentence the player reads for a problem of the store.</summary>
    public static string Describe(PreferenceProblem p)
    {
        string folder = Path.GetDirectoryName(p.FilePath) ?? p.FilePath;
        string kept = p.KeptAs is null ? "损坏的文件未能另存（详见日志）。" : $"损坏的文件已另存为 {p.KeptAs}。";
        return p.Kind switch
        {
            PreferenceProblemKind.SaveDiskFull => $"无法保存进度：磁盘已满。请清理出空间，游戏会在切换窗口或退出时再次保存（存档位置：{folder}）。",
            PreferenceProblemKind.SaveReadOnly => $"无法保存进度：存档文件夹 {folder} 不可写入（只读或没有权限），本次的进度退出后可能丢失。",
            PreferenceProblemKind.SaveNotAFolder => $"无法保存进度：存档位置 {folder} 不是文件夹，本次的进度退出后可能丢失。",
            PreferenceProblemKind.SaveFailed => $"无法保存进度（{LogText.Quote(p.Detail, 80)}），本次的进度退出后可能丢失，详见日志（存档位置：{folder}）。",
            PreferenceProblemKind.FileUnreadable => (p.BackupUsed ? "存档文件已损坏，已改用上一次保存的备份。" : "存档文件已损坏，已开始新的存档。") + kept,
            PreferenceProblemKind.EntriesSetAside => EntriesText(p) + kept,
            PreferenceProblemKind.NewerFormat => $"存档来自更新版本的游戏，本版本将以自己的格式保存；原存档已另存为 {p.KeptAs ?? "（未能另存，详见日志）"}。",
            _ => $"存档出现问题，详见日志（存档位置：{folder}）。",
        };
    }

    /// <summary>What the window says when the save on quitting failed: the reason, where the record lives,
    /// where the details are. Lines are separated by "\n".</summary>
    public static string QuitFailureText(PreferenceStore store, string? logFile)
    {
        PreferenceProblem? last = null;
        foreach (var p in store.Problems) if (p.IsSaveFailure) last = p;
        string reason = last?.Kind switch
        {
            PreferenceProblemKind.SaveDiskFull => "磁盘已满",
            PreferenceProblemKind.SaveReadOnly => "存档文件夹不可写入（只读或没有权限）",
            PreferenceProblemKind.SaveNotAFolder => "存档位置不是文件夹",
            _ => "写入失败",
        };
        string folder = Path.GetDirectoryName(store.FilePath) ?? store.FilePath;
        return $"退出时未能保存本次的进度：{reason}。\n存档位置：{folder}\n详见日志：{logFile ?? "（日志未能写入）"}";
    }

    private static string EntriesText(PreferenceProblem p)
    {
        int lost = p.Keys.Count - p.Restored.Count;
        if (lost == 0) return $"存档中有 {p.Keys.Count} 项内容已损坏，已从上一次保存的备份恢复。";
        string names = string.Join("、", p.Keys);
        return p.Restored.Count == 0
            ? $"存档中有 {p.Keys.Count} 项内容已损坏（{names}），已重置。"
            : $"存档中有 {p.Keys.Count} 项内容已损坏（{names}），其中 {p.Restored.Count} 项已从备份恢复，其余已重置。";
    }

    internal static void Reset()
    {
        s_messages.Clear();
        s_causes.Clear();
        s_store = null;
        s_storeSeen = 0;
    }
}
