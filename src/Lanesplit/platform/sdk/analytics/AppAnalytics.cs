using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Sdk.Analytics;

/// <summary>
/// The app analytics service, simulated in process. It behaves as the mobile SDK does as far as the game can tell:
/// the dependency check answers later, on a pool thread, never on the engine's main thread; once it has answered
/// <see cref="DependencyStatus.Available"/> the caller logs events with one string parameter each.
/// <para>Every logged event goes to DATA/analytics/app.jsonl as one JSON line stamped with the engine's clock. The
/// line is written by a background writer, so logging costs the caller a queue push.</para>
/// <para>Tests choose the check's answer with <see cref="CheckStatus"/> and its delay with <see cref="CheckLatency"/>
/// (measured on the engine's clock, so a fake clock holds the answer back until it is moved), read what was logged in
/// <see cref="Events"/>, and wait for the pool threads with <see cref="WaitForIdle"/>.</para>
/// </summary>
public sealed class AppAnalytics
{
    public const string FileName = "app.jsonl";

    private readonly Lock _gate = new();
    private readonly object _idleGate = new();
    private readonly EventStore _events = new();
    private readonly JsonLinesFile _file;
    private long _sequence;
    private int _checksInFlight;
    private int _checksStarted;

    private AppAnalytics(GameEngine engine)
    {
        Engine = engine;
        _file = new JsonLinesFile(Path.Combine(engine.DataDirectory, "analytics", FileName), engine.Log);
    }

    public GameEngine Engine { get; }

    /// <summary>What every later dependency check reports.</summary>
    public DependencyStatus CheckStatus { get; set; } = DependencyStatus.Available;

    /// <summary>How long a dependency check takes on the engine's clock; zero or less answers as soon as a pool thread is free.</summary>
    public TimeSpan CheckLatency { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The default application object; the same one for the life of the service.</summary>
    public AnalyticsApp DefaultInstance { get; } = new("[DEFAULT]");

    public string FilePath => _file.FilePath;

    /// <summary>Dependency checks asked for since install.</summary>
    public int ChecksStarted => Volatile.Read(ref _checksStarted);

    /// <summary>Lines the background writer has put in the file, and lines it had to drop.</summary>
    public long LinesWritten => _file.Written;

    public long LinesDropped => _file.Dropped;

    /// <summary>Every event logged, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_gate)
            {
                return _events.ToEvents();
            }
        }
    }

    /// <summary>Creates the service for an engine, which keeps it in place of any earlier ones.</summary>
    public static AppAnalytics Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var service = new AppAnalytics(engine);
        engine.Services.Set(service);
        return service;
    }

    /// <summary>The engine's service; installed when it has none.</summary>
    public static AppAnalytics For(GameEngine engine) => engine.Services.Find<AppAnalytics>() ?? Install(engine);

    /// <summary>
    /// Checks that the service can run. The task completes later on a pool thread, once <see cref="CheckLatency"/> has
    /// passed on the engine's clock; a continuation attached with
    /// <see cref="TaskContinuationOptions.ExecuteSynchronously"/> runs on that thread before <see cref="WaitForIdle"/> returns.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = CheckStatus;
        var latency = CheckLatency;
        Interlocked.Increment(ref _checksStarted);
        Interlocked.Increment(ref _checksInFlight);
        var answer = new TaskCompletionSource<DependencyStatus>();

        void Complete()
        {
            try
            {
                answer.TrySetResult(status);
            }
            catch (Exception e)
            {
                // A caller's synchronous continuation that throws must not take the pool thread down.
                Engine.Log.Exception(e, "app analytics dependency check continuation");
            }
            finally
            {
                CheckDone();
            }
        }

        // The answer comes on a pool thread once the delay has run out on the engine's clock; a headless frame waits
        // for it, so a run sees the service ready at the same frame every time.
        DueWork.OnPool(Engine, latency, Complete);

        return answer.Task;
    }

    /// <summary>Logs an event with one string parameter. Safe from any thread; returns at once.</summary>
    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        var time = Engine.Clock.GetUtcNow();
        lock (_gate)
        {
            var start = _events.ParameterCount;
            _events.AddParameter(parameterName ?? "", parameterValue ?? "");
            var index = _events.Add(Interlocked.Increment(ref _sequence), time, name ?? "", start);
            _file.Append(_events.Line(index, DefaultInstance.Name, null));
        }
    }

    /// <summary>Makes room for a few more events, so logging them later allocates nothing; a scene calls it as it loads.</summary>
    public void Reserve(int events)
    {
        lock (_gate)
        {
            _events.Reserve(events);
        }
    }

    /// <summary>Blocks until every dependency check has answered and every line is written; false on time-out.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_idleGate)
        {
            while (Volatile.Read(ref _checksInFlight) > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_idleGate, TimeSpan.FromMilliseconds(left)))
                {
                    if (Volatile.Read(ref _checksInFlight) > 0)
                    {
                        return false;
                    }

                    break;
                }
            }
        }

        return _file.WaitForIdle(TimeSpan.FromMilliseconds(Math.Max(0, deadline - Environment.TickCount64)));
    }

    private void CheckDone()
    {
        if (Interlocked.Decrement(ref _checksInFlight) <= 0)
        {
            lock (_idleGate)
            {
                Monitor.PulseAll(_idleGate);
            }
        }
    }
}
