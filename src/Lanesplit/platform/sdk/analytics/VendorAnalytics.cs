using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Sdk.Analytics;

/// <summary>
/// The engine vendor's analytics service, simulated in process. Custom events are queued when recorded and sent when
/// the caller flushes; sending writes each as one JSON line to DATA/analytics/vendor.jsonl, through a background
/// writer so a flush costs the caller a queue push per event.
/// <para>Nothing leaves before data collection has started: a flush until then keeps the events queued, and the first
/// flush after the start sends them. The queue holds at most <see cref="MaxQueued"/> events; beyond that the oldest
/// are dropped, with one warning.</para>
/// <para>Tests read <see cref="Recorded"/> (everything handed to the service), <see cref="Queued"/> and
/// <see cref="Sent"/>, and count <see cref="FlushCalls"/>.</para>
/// </summary>
public sealed class VendorAnalytics
{
    public const string FileName = "vendor.jsonl";

    public const int MaxQueued = 1000;

    private readonly Lock _gate = new();
    private readonly EventStore _recorded = new();
    private readonly List<int> _queue = [];
    private readonly List<int> _sent = [];
    private readonly JsonLinesFile _file;
    private readonly GameEngine _engine;
    private long _sequence;
    private bool _collecting;
    private bool _warnedFull;
    private int _flushCalls;
    private int _dataCollectionStarts;

    internal VendorAnalytics(GameEngine engine)
    {
        _engine = engine;
        _file = new JsonLinesFile(Path.Combine(engine.DataDirectory, "analytics", FileName), engine.Log);
    }

    public string FilePath => _file.FilePath;

    public bool IsCollecting
    {
        get
        {
            lock (_gate)
            {
                return _collecting;
            }
        }
    }

    /// <summary>How often data collection was asked to start (later starts change nothing).</summary>
    public int DataCollectionStarts => Volatile.Read(ref _dataCollectionStarts);

    public int FlushCalls => Volatile.Read(ref _flushCalls);

    public long LinesWritten => _file.Written;

    public long LinesDropped => _file.Dropped;

    /// <summary>Every event recorded, oldest first, whether sent yet or not.</summary>
    public IReadOnlyList<AnalyticsEvent> Recorded
    {
        get
        {
            lock (_gate)
            {
                return _recorded.ToEvents();
            }
        }
    }

    /// <summary>Events recorded and not sent yet.</summary>
    public IReadOnlyList<AnalyticsEvent> Queued => Snapshot(_queue);

    /// <summary>Events sent by a flush, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Sent => Snapshot(_sent);

    public void StartDataCollection()
    {
        Interlocked.Increment(ref _dataCollectionStarts);
        lock (_gate)
        {
            _collecting = true;
        }
    }

    /// <summary>Queues a custom event; the parameters are copied, in their order. Safe from any thread.</summary>
    public void RecordEvent(string eventName, IDictionary<string, object> parameters)
    {
        var time = _engine.Clock.GetUtcNow();
        var overflow = false;
        lock (_gate)
        {
            var start = _recorded.ParameterCount;
            if (parameters is Dictionary<string, object> dictionary)
            {
                // The concrete type's enumerator is a struct; through the interface it would be boxed.
                foreach (var (key, value) in dictionary)
                {
                    _recorded.AddParameter(key, value);
                }
            }
            else if (parameters != null)
            {
                foreach (var (key, value) in parameters)
                {
                    _recorded.AddParameter(key, value);
                }
            }

            var e = _recorded.Add(Interlocked.Increment(ref _sequence), time, eventName ?? "", start);
            if (_queue.Count >= MaxQueued)
            {
                _queue.RemoveAt(0);
                overflow = !_warnedFull;
                _warnedFull = true;
            }

            _queue.Add(e);
        }

        if (overflow)
        {
            _engine.Log.Warning($"vendor analytics: more than {MaxQueued} events wait to be sent; the oldest are dropped");
        }
    }

    /// <summary>Sends every queued event now, if data collection has started; otherwise they stay queued.</summary>
    public void Flush()
    {
        Interlocked.Increment(ref _flushCalls);
        var now = _engine.Clock.GetUtcNow();
        lock (_gate)
        {
            if (!_collecting || _queue.Count == 0)
            {
                return;
            }

            foreach (var e in _queue)
            {
                _sent.Add(e);
                _file.Append(_recorded.Line(e, null, now));
            }

            _queue.Clear();
        }
    }

    /// <summary>Makes room for a few more events, so recording and sending them later allocates nothing; a scene calls it as it loads.</summary>
    public void Reserve(int events)
    {
        lock (_gate)
        {
            _recorded.Reserve(events);
            _queue.EnsureCapacity(Math.Min(MaxQueued, _queue.Count + events));
            _sent.EnsureCapacity(_sent.Count + events);
        }
    }

    /// <summary>Blocks until every sent event is written or dropped; false on time-out.</summary>
    public bool WaitForIdle(TimeSpan timeout) => _file.WaitForIdle(timeout);

    private List<AnalyticsEvent> Snapshot(List<int> list)
    {
        lock (_gate)
        {
            var events = new List<AnalyticsEvent>(list.Count);
            foreach (var i in list)
            {
                events.Add(_recorded.Event(i));
            }

            return events;
        }
    }
}
