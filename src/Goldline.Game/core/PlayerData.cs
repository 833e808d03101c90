using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Goldline.Game.Core;

/// <summary>
/// The player's record between runs, stored as one JSON object under the preference key "PlayerData" and written
/// and read by the <see cref="JsonMapper"/>: one member per field in declaration order (the static
/// <see cref="isSave"/> first), dates as MM/dd/yyyy HH:mm:ss in the invariant culture, then the members this
/// version does not know, as they were read. Reading accepts members in any order; an absent member keeps the
/// default of a new record. A stored text that cannot be read is put aside (a file next to the preferences) and the
/// game starts with a new record.
/// </summary>
public class PlayerData : IJsonOnDeserialized
{
    /// <summary>Saving is allowed; <see cref="ClearLocalData"/> turns it off for the rest of the run.</summary>
    public static bool isSave = true;

    [JsonDateFormat(DateFormat)] public DateTime palyerUpdateTime;
    [JsonDateFormat(DateFormat)] public DateTime palyerUpdateWeekTime = DateTime.MinValue;
    public int playerSyntheticBtnset;
    [JsonDateFormat(DateFormat)] public DateTime playerLoginTime = DateTime.MinValue;
    [JsonDateFormat(DateFormat)] public DateTime playerLogoutTime;
    public bool playerAudio1;
    public bool playerAudio2;
    public Dictionary<string, TaskInfo> palyerTaskDic;

    /// <summary>The static <see cref="isSave"/> as the stored form carries it: written first, from the switch; a
    /// value read is held in <see cref="_storedIsSave"/> and applied only once the whole text has been read, so a
    /// damaged record leaves the switch as it was.</summary>
    [JsonInclude, JsonPropertyName(nameof(isSave)), JsonPropertyOrder(-1)]
    internal bool StoredIsSave
    {
        get => isSave;
        set => _storedIsSave = value;
    }

    private bool? _storedIsSave;

    /// <summary>Stored members this version does not know (a newer version's, a server's), written back
    /// after the known ones as they were read.</summary>
    [JsonInclude, JsonExtensionData]
    internal Dictionary<string, JsonElement>? unknownMembers;

    public const string PrefsKey = "PlayerData";

    /// <summary>Where damaged text goes when no file can be written beside the preferences.</summary>
    internal const string DamagedPrefsKey = "PlayerData.damaged";

    internal const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>How much of the stored text the start-up line echoes (a huge record is not logged whole).</summary>
    private const int RecordEchoChars = 2000;

    /// <summary>The local time as the record sees it; tests set their own clock.</summary>
    internal static Func<DateTime> Clock = static () => DateTime.Now;

    private static readonly DateTime DefaultUpdateTime = new(2023, 8, 14);

    public PlayerData()
    {
        palyerTaskDic = new Dictionary<string, TaskInfo>();
        isSave = true;
        palyerUpdateTime = DefaultUpdateTime;
        playerLogoutTime = Clock();
        playerSyntheticBtnset = 0;
    }

    // ---- loading and saving ---------------------------------------------------------------------

    /// <summary>The stored record, or a new one when there is none. A damaged stored text is kept aside and
    /// the record of the backup is used when it can be read; otherwise a new record starts. Either way the
    /// player is told (<see cref="SaveNotices"/>).</summary>
    public static PlayerData GetLocalData()
    {
        if (!Prefs.HasKey(PrefsKey))
        {
            GameLog.Log("未找到本地玩家数据------>新建");
            return new PlayerData();
        }
        string text = Prefs.GetString(PrefsKey);
        PlayerData data;
        try
        {
            data = Parse(text);
            GameLog.Log(LogText.Quote(text, RecordEchoChars));
        }
        catch (InvalidDataException e)
        {
            data = Recover(text, e.Message);
        }
        if (!isSave) Debug.LogWarning("存档中的 isSave 为 false：本次运行不会保存玩家数据（删除该项或整个存档即可恢复保存）");
        return data;
    }

    /// <summary>A record built from a JSON text (for example one sent by a server). Damaged text of any kind
    /// raises <see cref="InvalidDataException"/> with the reason, and nothing else.</summary>
    public static PlayerData GetCloudData(string receiveData) => Parse(receiveData);

    /// <summary>The stored text is damaged: it is kept aside, then the backup's record is tried.</summary>
    private static PlayerData Recover(string text, string reason)
    {
        string? kept = PutAside(text);
        string where = kept is null ? "" : $"，原内容已保存到 {kept}";
        object told = kept is null ? "" : GameText.Tr("save.record.kept", kept);
        if (Prefs.TryRecoverString(PrefsKey, out var backup))
        {
            try
            {
                var restored = Parse(backup);
                Debug.LogWarning($"本地玩家数据已损坏（{reason}）{where}，已恢复为备份中的存档");
                SaveNotices.Post("PlayerData", GameText.Tr("save.record.backup", told));
                return restored;
            }
            catch (InvalidDataException e)
            {
                reason += "；备份中的存档也已损坏：" + e.Message;
            }
        }
        Debug.LogWarning($"本地玩家数据已损坏（{reason}）{where}，使用新建的数据");
        SaveNotices.Post("PlayerData", GameText.Tr("save.record.new", told));
        return new PlayerData();
    }

    /// <summary>Deletes the stored record and stops saving for the rest of the run; the next start begins afresh.</summary>
    public static void ClearLocalData()
    {
        isSave = false;
        if (!Prefs.HasKey(PrefsKey)) return;
        Prefs.DeleteKey(PrefsKey);
        if (FlushStore()) GameLog.Log("清除本地存档");
    }

    /// <summary>Writes the whole record under "PlayerData" and flushes the store, while saving is allowed.</summary>
    public void Save()
    {
        if (!isSave) return;
        Prefs.SetString(PrefsKey, ToJson());
        if (FlushStore()) GameLog.Log("本地存档");
    }

    public void SaveLocal() { }

    public void InitData() { }

    public void PlayerOpenAudio() { }

    /// <summary>Writes the store to disk. A failed write is logged (the store names the file and the cause)
    /// and the game goes on; it is never reported as saved.</summary>
    private static bool FlushStore()
    {
        if (Prefs.Save()) return true;
        Debug.LogError("存档写入失败，本次未能保存玩家数据");
        return false;
    }

    /// <summary>Keeps a damaged stored text where the next save cannot overwrite it: a file beside the
    /// preferences, else a preference entry of its own. Where it went, or null for an empty text.</summary>
    private static string? PutAside(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var world = World.Current;
        string stamp = Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string file = Path.Combine(world.UserDataDirectory, $"PlayerData.damaged-{stamp}.json");
        try
        {
            Directory.CreateDirectory(world.UserDataDirectory);
            for (int n = 2; File.Exists(file); n++)
                file = Path.Combine(world.UserDataDirectory, $"PlayerData.damaged-{stamp}-{n}.json");
            File.WriteAllText(file, text, new UTF8Encoding(false));
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Prefs.SetString(DamagedPrefsKey, text);
            Debug.LogWarning($"无法写入 {file}（{e.Message}），损坏的玩家数据改存在偏好设置项 {DamagedPrefsKey}");
            return $"偏好设置项 {DamagedPrefsKey}";
        }
    }

    // ---- the stored form ------------------------------------------------------------------------

    /// <summary>The stored JSON text of this record.</summary>
    public string ToJson() => JsonMapper.ToJson(this);

    /// <summary>A new record, then every stored member over the field of the same name. Whatever is wrong
    /// with the text, the failure is an <see cref="InvalidDataException"/>, and the saving switch is left as it was.</summary>
    private static PlayerData Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new InvalidDataException("内容为空");
        bool saving = isSave; // every construction of a record turns saving on
        try
        {
            var data = JsonMapper.FromJson<PlayerData>(text, strict: true);
            if (data._storedIsSave is { } stored) isSave = stored;
            return data;
        }
        catch (JsonException e)
        {
            isSave = saving;
            string where = e.LineNumber is { } line ? $"（第 {line + 1} 行{Member(e.Path)}）" : "";
            throw new InvalidDataException($"不是有效的玩家数据{where}: " + LogText.Quote(e.Message, 200), e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) // text that is not valid UTF-16
        {
            isSave = saving;
            throw new InvalidDataException("含有无效的文本: " + LogText.Quote(e.Message, 200), e);
        }
    }

    private static string Member(string? path) => string.IsNullOrEmpty(path) || path == "$" ? "" : "，成员 " + LogText.Quote(path, 60);

    /// <summary>A stored <c>null</c> for the tasks reads as no tasks; a task that is not an object is damage.</summary>
    void IJsonOnDeserialized.OnDeserialized()
    {
        palyerTaskDic ??= new Dictionary<string, TaskInfo>();
        foreach (var (id, task) in palyerTaskDic)
            if (task is null) throw new JsonException($"任务 {LogText.Quote(id, 60)} 应为对象，实际是 null", "$." + nameof(palyerTaskDic), null, null);
    }

    // ---- times ----------------------------------------------------------------------------------

    public void UpdateLoginTime() => playerLoginTime = Clock();

    /// <summary>The daily reset when the calendar day changed; the weekly mark on a Monday at least two whole
    /// days after the last one.</summary>
    public void CheckUpdataDay()
    {
        var now = Clock();
        var span = now - palyerUpdateWeekTime;
        if (now.Day != palyerUpdateTime.Day || now.Month != palyerUpdateTime.Month || now.Year != palyerUpdateTime.Year)
            RestPlayerDayState(now);
        if (now.DayOfWeek == DayOfWeek.Monday && span.Days >= 2)
            palyerUpdateWeekTime = now;
    }

    public void RestPlayerDayState(DateTime dt)
    {
        palyerUpdateTime = dt;
        foreach (var task in palyerTaskDic.Values)
        {
            if (task.tasktype != 1) continue;
            task.taskState = 0;
            task.taskTargetNumber = 0;
        }
    }

    public void RestPlayerWeekState(DateTime dt) => palyerUpdateWeekTime = dt;

    // ---- award strings ("8000:50;8001:3") -------------------------------------------------------

    public void AwardGive(string award, bool isTipsAwardUi)
    {
        foreach (var entry in award.Split(';'))
        {
            if (!TryReadEntry(entry, out int id, out double amount))
            {
                GameLog.Log("奖励异常");
                return;
            }
            AwardToPlayer(id, (long)amount, isTipsAwardUi);
        }
    }

    /// <summary>The award string with every amount multiplied by <paramref name="number"/> and truncated toward
    /// zero ("8000:10;8001:3" × 1.5 gives "8000:15;8001:4"); null when an entry is malformed.</summary>
    public string? AwardGive(string award, float number, bool isTipsAwardUi)
    {
        var result = new StringBuilder();
        foreach (var entry in award.Split(';'))
        {
            var pieces = entry.Split(':');
            if (pieces.Length != 2 || !TryReadAmount(pieces[1], out double amount) || !int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                GameLog.Log("奖励异常");
                return null;
            }
            double scaled = Math.Truncate(amount * number);
            if (double.IsNaN(scaled) || scaled > int.MaxValue || scaled < int.MinValue)
            {
                GameLog.Log("奖励异常");
                return null;
            }
            result.Append(pieces[0]).Append(':').Append(((int)scaled).ToString(CultureInfo.InvariantCulture)).Append(';');
        }
        if (result.Length > 0) result.Length--;
        return result.ToString();
    }

    public void DeductProp(string str)
    {
        foreach (var entry in str.Split(';'))
        {
            if (!TryReadEntry(entry, out _, out _))
            {
                GameLog.Log("奖励异常");
                return;
            }
        }
    }

    /// <summary>Item amounts are not kept in this record: granting does nothing.</summary>
    public void AwardToPlayer(int id, int number, bool isTipsAwardUi) { }

    public void AwardToPlayer(int id, long number, bool isTipsAwardUi) { }

    /// <summary>The record holds no item counts, so no amount is ever available.</summary>
    public bool CheckPlayerPropNumber(int id, long number) => false;

    public bool CheckPlayerPropNumber(string str)
    {
        foreach (var entry in str.Split(';'))
        {
            var pieces = entry.Split(':');
            if (pieces.Length != 2
                || !int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                || !long.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long number))
            {
                GameLog.Log("奖励异常");
                return false;
            }
            if (!CheckPlayerPropNumber(id, number)) return false;
        }
        return true;
    }

    private static bool TryReadEntry(string entry, out int id, out double amount)
    {
        amount = 0;
        id = 0;
        var pieces = entry.Split(':');
        return pieces.Length == 2
            && int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out id)
            && TryReadAmount(pieces[1], out amount);
    }

    private static bool TryReadAmount(string text, out double amount)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out amount) && double.IsFinite(amount);

    // ---- tasks ----------------------------------------------------------------------------------

    /// <summary>Raises the counter of a counting task to <paramref name="number"/> if that is larger, then
    /// re-evaluates its state.</summary>
    public void TaskOnceRecord(string taskId, long number)
    {
        if (!palyerTaskDic.TryGetValue(taskId, out var task) || !IsCounting(task.taskState)) return;
        task.taskTargetNumber = Math.Max(task.taskTargetNumber, number);
        TaskUpdateState(taskId, task);
    }

    public void TaskAddRecord(string taskId, long number)
    {
        if (!palyerTaskDic.TryGetValue(taskId, out var task) || !IsCounting(task.taskState)) return;
        task.taskTargetNumber += number;
        TaskUpdateState(taskId, task);
    }

    private static bool IsCounting(int state) => state != -2 && state != -1 && state != 1;

    /// <summary>Marks a counting task as reached when its counter meets the configured target.</summary>
    public void TaskUpdateState(string taskId, TaskInfo playerTaskInfo)
    {
        if (!palyerTaskDic.TryGetValue(taskId, out var task) || task.taskState != 0) return;
        long target = 0;
        foreach (var cfg in GameManager.instance.configMag.TaskInfoCfg)
            if (cfg.ID.ToString(CultureInfo.InvariantCulture) == taskId) target = cfg.targetNumber;
        if (target != 0 && target <= playerTaskInfo.taskTargetNumber) playerTaskInfo.taskState = 1;
    }

    public bool GetTaskState(string taskId)
        => palyerTaskDic.TryGetValue(taskId, out var task) && (task.taskState == -1 || task.taskState == 1);

    /// <summary>True when a task whose prerequisite is finished (or that has none) has reached its target.</summary>
    public bool CheckTaskRedDot()
    {
        foreach (var task in palyerTaskDic.Values)
        {
            if (task.taskPrepositionTaskID != 0)
            {
                string pre = task.taskPrepositionTaskID.ToString(CultureInfo.InvariantCulture);
                if (!palyerTaskDic.TryGetValue(pre, out var prerequisite) || prerequisite.taskState != -1) continue;
            }
            if (task.taskState == 1) return true;
        }
        return false;
    }
}
