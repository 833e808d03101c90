namespace Goldline.Engine.Tests.Support;

/// <summary>Tests that open the process-wide log file, or fill its disk, run alone: lines other tests write
/// at the same time would land in their file and eat the room they measure.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideLog
{
    public const string Name = "process-wide log";
}
