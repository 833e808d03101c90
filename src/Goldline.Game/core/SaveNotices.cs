using static Goldline.Game.Core.GameText;

namespace Goldline.Game.Core;

/// <summary>
/// What the player is told about the record on disk, in the chosen language, once per cause for the run: a folder that
/// cannot take a save (a full disk, read-only, a file where the folder should be), a damaged file or record
/// that was kept aside, a backup that was used instead. The preference store's problems are picked up with
/// <see cref="Collect"/>; the player record posts its own. <see cref="Screens.StorageNotice"/> shows them in order.
/// </summary>
public static class SaveNotices
{
    private static readonly List<TextRef> s_messages = new();
    private static readonly HashSet<string> s_causes = new(StringComparer.Ordinal);
    private static PreferenceStore? s_store;
    private static int s_storeSeen;

    /// <summary>Every notice of the run, oldest first.</summary>
    public static IReadOnlyList<TextRef> Messages => s_messages;

    /// <summary>Adds <paramref name="message"/> unless a notice for <paramref name="cause"/> was posted already.</summary>
    public static void Post(string cause, TextRef message)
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
    public static TextRef Describe(PreferenceProblem p)
    {
        string folder = Path.GetDirectoryName(p.FilePath) ?? p.FilePath;
        var kept = p.KeptAs is null ? Tr("save.kept.none") : Tr("save.kept", p.KeptAs);
        return p.Kind switch
        {
            PreferenceProblemKind.SaveDiskFull => Tr("save.diskfull", folder),
            PreferenceProblemKind.SaveReadOnly => Tr("save.readonly", folder),
            PreferenceProblemKind.SaveNotAFolder => Tr("save.notfolder", folder),
            PreferenceProblemKind.SaveFailed => Tr("save.failed", LogText.Quote(p.Detail, 80), folder),
            PreferenceProblemKind.FileUnreadable => Tr(p.BackupUsed ? "save.unreadable.backup" : "save.unreadable.new", kept),
            PreferenceProblemKind.EntriesSetAside => Tr("save.joined", EntriesText(p), kept),
            PreferenceProblemKind.NewerFormat => p.KeptAs is null ? Tr("save.newer.notkept") : Tr("save.newer", p.KeptAs),
            _ => Tr("save.other", folder),
        };
    }

    /// <summary>What the window says when the save on quitting failed: the reason, where the record lives,
    /// where the details are. Lines are separated by "\n".</summary>
    public static string QuitFailureText(PreferenceStore store, string? logFile)
    {
        PreferenceProblem? last = null;
        foreach (var p in store.Problems) if (p.IsSaveFailure) last = p;
        var reason = last?.Kind switch
        {
            PreferenceProblemKind.SaveDiskFull => Tr("quitsave.diskfull"),
            PreferenceProblemKind.SaveReadOnly => Tr("quitsave.readonly"),
            PreferenceProblemKind.SaveNotAFolder => Tr("quitsave.notfolder"),
            _ => Tr("quitsave.failed"),
        };
        string folder = Path.GetDirectoryName(store.FilePath) ?? store.FilePath;
        return Format("quitsave.text", reason, folder, logFile is null ? (object)Tr("quitsave.nolog") : logFile);
    }

    private static TextRef EntriesText(PreferenceProblem p)
    {
        int lost = p.Keys.Count - p.Restored.Count;
        if (lost == 0) return Tr("save.entries.restored", p.Keys.Count);
        string[] names = [.. p.Keys];
        return p.Restored.Count == 0
            ? Tr("save.entries.reset", p.Keys.Count, names)
            : Tr("save.entries.some", p.Keys.Count, names, p.Restored.Count);
    }

    internal static void Reset()
    {
        s_messages.Clear();
        s_causes.Clear();
        s_store = null;
        s_storeSeen = 0;
    }
}
