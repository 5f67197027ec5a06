using System.Diagnostics.Tracing;

namespace Ironfield.Bench;

/// <summary>
/// Garbage collections by generation while it lives, and the gen-2 ones nobody asked for: the runtime's
/// own GC events tell a collection the game called for (induced) from one the heap forced.
/// </summary>
public sealed class GcCounter : EventListener
{
    private const string RuntimeEvents = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    // The runtime's reasons for a collection that was asked for: induced, induced without forcing, induced compacting, induced aggressive.
    private static readonly HashSet<uint> Asked = [1, 7, 10, 17];

    private readonly int[] _before = new int[3];
    private int _started;
    private int _gen2Unasked;
    private bool _counting;

    public GcCounter()
    {
        for (int g = 0; g < 3; g++) _before[g] = GC.CollectionCount(g);
        _counting = true;
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeEvents) EnableEvents(eventSource, EventLevel.Informational, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!_counting || eventData.EventName is null || !eventData.EventName.StartsWith("GCStart", StringComparison.Ordinal) || eventData.PayloadNames is null) return;
        Interlocked.Increment(ref _started);
        uint depth = Convert.ToUInt32(eventData.Payload![eventData.PayloadNames.IndexOf("Depth")]);
        uint reason = Convert.ToUInt32(eventData.Payload[eventData.PayloadNames.IndexOf("Reason")]);
        if (depth == 2 && !Asked.Contains(reason)) Interlocked.Increment(ref _gen2Unasked);
    }

    /// <summary>Collections since it was made; waits (a few seconds at most) until the events of all of them have come in.</summary>
    public GcCounts Read()
    {
        int all = GC.CollectionCount(0) - _before[0];
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Volatile.Read(ref _started) < all && waited.Elapsed.TotalSeconds < 5) Thread.Sleep(20);
        return new GcCounts(all, GC.CollectionCount(1) - _before[1], GC.CollectionCount(2) - _before[2], Volatile.Read(ref _gen2Unasked));
    }
}

public readonly record struct GcCounts(int Gen0, int Gen1, int Gen2, int Gen2Unasked);
