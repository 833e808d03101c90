using System.Text.Json;
using System.Text.Json.Serialization;

namespace Goldline.Game.Core;

/// <summary>One task's progress in the player record. Sorts by higher <see cref="taskState"/> first, then by
/// ascending <see cref="taskId"/>.</summary>
public class TaskInfo : IComparable<TaskInfo>
{
    public int taskId;

    /// <summary>0 counting, 1 target reached (red dot), -1 finished.</summary>
    public int taskState;
    public long taskTargetNumber;

    /// <summary>1 marks a daily task, reset by the daily reset.</summary>
    public int tasktype;
    public int taskPrepositionTaskID;
    public bool isUnlock;

    /// <summary>Stored members this version does not know, written back as they were read.</summary>
    [JsonInclude, JsonExtensionData]
    internal Dictionary<string, JsonElement>? unknownMembers;

    public int CompareTo(TaskInfo? other)
    {
        if (other is null) return -1;
        if (taskState != other.taskState) return other.taskState.CompareTo(taskState);
        return taskId.CompareTo(other.taskId);
    }
}
