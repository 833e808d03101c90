using System.Diagnostics.Tracing;

namespace Goldline.Bench;

/// <summary>
/// Which types a stretch of code allocates: listens to the runtime's allocation samples (one about every 100 KB
/// allocated, naming the type of the object that crossed the mark) between <see cref="Start"/> and <see cref="Stop"/>.
/// Samples land on types in proportion to the bytes allocated, so over a long enough window the counts show where
/// the bytes go.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, (int Samples, long Bytes)> _types = new();
    private volatile bool _recording;

    public void Start()
    {
        lock (_types) _types.Clear();
        _recording = true;
    }

    public void Stop() => _recording = false;

    /// <summary>The sampled types, most sampled first, with their share of the samples.</summary>
    public IReadOnlyList<(string Type, int Samples, double Share)> Top(int count)
    {
        lock (_types)
        {
            int total = 0;
            foreach (var v in _types.Values) total += v.Samples;
            var list = new List<(string, int, double)>();
            foreach (var (type, v) in _types) list.Add((type, v.Samples, total == 0 ? 0 : (double)v.Samples / total));
            list.Sort(static (a, b) => b.Item2.CompareTo(a.Item2));
            return list.Count > count ? list.GetRange(0, count) : list;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        string type = "?";
        long bytes = 0;
        for (int i = 0; i < e.Payload.Count; i++)
        {
            string? name = e.PayloadNames?[i];
            if (name == "TypeName") type = e.Payload[i] as string ?? "?";
            else if (name == "AllocationAmount64" && e.Payload[i] is ulong b) bytes = (long)b;
        }
        lock (_types)
        {
            _types.TryGetValue(type, out var v);
            _types[type] = (v.Samples + 1, v.Bytes + bytes);
        }
    }
}
