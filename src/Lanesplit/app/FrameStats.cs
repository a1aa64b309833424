using System.Diagnostics;
using System.Text.Json;
using Lanesplit.Engine.Hosting;

namespace Lanesplit.App;

/// <summary>
/// Wall-clock time and main-thread allocations of every frame, kept in arrays sized up front so that measuring adds
/// no allocation of its own; written out as the --stats JSON at quit.
/// </summary>
public sealed class FrameStats : IFrameObserver
{
    /// <summary>Frames recorded when the run has no frame budget (about 4.6 hours at 60 fps); later frames are only counted.</summary>
    public const int OpenEndedCapacity = 1 << 20;

    /// <summary>Window frames whose phases are kept: 18 minutes at 60 fps, so an open-ended run stays small.</summary>
    public const int PhaseCapacity = 1 << 16;

    private static readonly string[] s_phaseNames = ["simulation", "scene3d", "interface", "present", "capWait"];

    private readonly float[] _frameMs;
    private readonly long[] _allocated;
    private readonly bool[] _riding;
    private readonly int _phaseCapacity;
    private float[][]? _phaseMs;
    private int _phaseFrames;
    private long _runStart;
    private long _runEnd;
    private long _frameStart;
    private long _frameAllocStart;

    public FrameStats(int capacity)
    {
        capacity = Math.Max(1, capacity);
        _frameMs = new float[capacity];
        _allocated = new long[capacity];
        _riding = new bool[capacity];
        _phaseCapacity = Math.Min(capacity, PhaseCapacity);
    }

    public int Frames { get; private set; }

    /// <summary>
    /// Tells whether a run is being ridden in the frame just stepped, so the riding frames can be judged apart from
    /// menus, panels and scene loads; none means no frame counts as riding.
    /// </summary>
    public Func<bool>? Riding { get; set; }

    public double Seconds => _runStart == 0 ? 0 : Stopwatch.GetElapsedTime(_runStart, _runEnd == 0 ? Stopwatch.GetTimestamp() : _runEnd).TotalSeconds;

    public void BeginRun() => _runStart = Stopwatch.GetTimestamp();

    public void EndRun() => _runEnd = Stopwatch.GetTimestamp();

    public void BeginFrame()
    {
        _frameAllocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Keeps where a window frame's time went; the arrays are made at the first frame, never after.</summary>
    public void RecordPhases(in FramePhases phases)
    {
        if (_phaseMs == null)
        {
            _phaseMs = new float[s_phaseNames.Length][];
            for (var i = 0; i < _phaseMs.Length; i++)
            {
                _phaseMs[i] = new float[_phaseCapacity];
            }
        }

        if (_phaseFrames < _phaseCapacity)
        {
            _phaseMs[0][_phaseFrames] = phases.SimulationMs;
            _phaseMs[1][_phaseFrames] = phases.SceneMs;
            _phaseMs[2][_phaseFrames] = phases.InterfaceMs;
            _phaseMs[3][_phaseFrames] = phases.PresentMs;
            _phaseMs[4][_phaseFrames] = phases.WaitMs;
            _phaseFrames++;
        }
    }

    /// <summary>Mean, median and 99th percentile of one phase (0 simulation, 1 3D scene, 2 interface, 3 present, 4 the cap's wait); zeros without window frames.</summary>
    public (double Mean, double P50, double P99) Phase(int phase)
    {
        if (_phaseMs == null || _phaseFrames == 0 || (uint)phase >= (uint)_phaseMs.Length)
        {
            return (0, 0, 0);
        }

        var sorted = new float[_phaseFrames];
        Array.Copy(_phaseMs[phase], sorted, _phaseFrames);
        Array.Sort(sorted);
        double total = 0;
        foreach (var ms in sorted)
        {
            total += ms;
        }

        return (total / sorted.Length, Percentile(sorted, 50), Percentile(sorted, 99));
    }

    public void EndFrame()
    {
        var end = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _frameAllocStart;
        if (Frames < _frameMs.Length)
        {
            _frameMs[Frames] = (float)Stopwatch.GetElapsedTime(_frameStart, end).TotalMilliseconds;
            _allocated[Frames] = allocated;
            _riding[Frames] = Riding?.Invoke() ?? false;
        }

        Frames++;
    }

    /// <summary>
    /// First frame of the steady state: after the first quarter of the run and after the first 60 frames (start-up,
    /// first-time JIT and caches filling), but never past half the run, so short runs still have one.
    /// </summary>
    public static int SteadyStateStart(int frames) => Math.Max(0, Math.Min(Math.Max(frames / 4, Math.Min(60, frames / 2)), frames - 1));

    public Summary Summarize()
    {
        var n = Math.Min(Frames, _frameMs.Length);
        var sorted = new float[n];
        Array.Copy(_frameMs, sorted, n);
        Array.Sort(sorted);
        var from = SteadyStateStart(n);
        double allocated = 0;
        var allocating = 0;
        long largest = 0;
        for (var i = from; i < n; i++)
        {
            allocated += _allocated[i];
            if (_allocated[i] > 0)
            {
                allocating++;
                largest = Math.Max(largest, _allocated[i]);
            }
        }

        double total = 0;
        foreach (var ms in sorted)
        {
            total += ms;
        }

        var steady = new float[n - from];
        Array.Copy(_frameMs, from, steady, 0, steady.Length);
        Array.Sort(steady);
        var (ridingFrames, ridingMean, ridingP50, ridingAllocating) = SteadyRiding(from, n);
        var seconds = Seconds;
        return new Summary(
            Frames,
            seconds,
            seconds > 0 ? Frames / seconds : 0,
            n > 0 ? total / n : 0,
            Percentile(sorted, 50),
            Percentile(sorted, 95),
            Percentile(sorted, 99),
            n > 0 ? sorted[^1] : 0,
            from,
            n > from ? allocated / (n - from) : 0,
            Percentile(steady, 50),
            Percentile(steady, 99),
            allocating,
            largest,
            ridingFrames,
            ridingMean,
            ridingP50,
            ridingAllocating);
    }

    /// <summary>Count, mean and median of the steady frames stepped while a run was ridden, and how many of them allocated.</summary>
    private (int Count, double MeanMs, double P50Ms, int Allocating) SteadyRiding(int from, int n)
    {
        var count = 0;
        var allocating = 0;
        for (var i = from; i < n; i++)
        {
            count += _riding[i] ? 1 : 0;
            allocating += _riding[i] && _allocated[i] > 0 ? 1 : 0;
        }

        if (count == 0)
        {
            return (0, 0, 0, 0);
        }

        var riding = new float[count];
        double total = 0;
        var k = 0;
        for (var i = from; i < n; i++)
        {
            if (_riding[i])
            {
                riding[k++] = _frameMs[i];
                total += _frameMs[i];
            }
        }

        Array.Sort(riding);
        return (count, total / count, Percentile(riding, 50), allocating);
    }

    /// <summary>Nearest-rank percentile of sorted samples; 0 for none.</summary>
    public static double Percentile(float[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Writes the JSON file, creating its folder.</summary>
    public void Write(string path, RunFacts facts)
    {
        var s = Summarize();
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("frames", s.Frames);
        json.WriteNumber("seconds", Math.Round(s.Seconds, 3));
        json.WriteNumber("fps", Math.Round(s.Fps, 2));
        json.WriteNumber("frameMsMean", Math.Round(s.MeanMs, 4));
        json.WriteNumber("frameMsP50", Math.Round(s.P50Ms, 4));
        json.WriteNumber("frameMsP95", Math.Round(s.P95Ms, 4));
        json.WriteNumber("frameMsP99", Math.Round(s.P99Ms, 4));
        json.WriteNumber("frameMsMax", Math.Round(s.MaxMs, 4));
        json.WriteNumber("steadyStateFromFrame", s.SteadyStateFrom);
        json.WriteNumber("steadyFrameMsP50", Math.Round(s.SteadyP50Ms, 4));
        json.WriteNumber("steadyFrameMsP99", Math.Round(s.SteadyP99Ms, 4));
        json.WriteNumber("steadyRidingFrames", s.SteadyRidingFrames);
        json.WriteNumber("ridingFrameMsMean", Math.Round(s.RidingMeanMs, 4));
        json.WriteNumber("ridingFrameMsP50", Math.Round(s.RidingP50Ms, 4));
        json.WriteNumber("ridingFramesAllocating", s.AllocatingRidingFrames);

        if (facts.Headless)
        {
            // Game time over wall time while riding: a headless frame stands for a sixtieth of a second.
            json.WriteNumber("ridingTimesRealTime", s.RidingMeanMs > 0 ? Math.Round(1000.0 / 60.0 / s.RidingMeanMs, 1) : 0);
        }

        json.WriteNumber("allocatedBytesPerFrame", Math.Round(s.AllocatedBytesPerFrame, 1));

        // A mean of a few bytes is either a little every frame or one event (a log line, a report) now and then.
        json.WriteNumber("steadyFramesAllocating", s.AllocatingSteadyFrames);
        json.WriteNumber("steadyFrameMaxAllocatedBytes", s.MaxSteadyFrameAllocatedBytes);
        json.WriteNumber("gcGen0", GC.CollectionCount(0));
        json.WriteNumber("gcGen1", GC.CollectionCount(1));
        json.WriteNumber("gcGen2", GC.CollectionCount(2));
        using (var process = Process.GetCurrentProcess())
        {
            json.WriteNumber("peakWorkingSetMb", Math.Round(process.PeakWorkingSet64 / (1024.0 * 1024.0), 1));
        }

        json.WriteNumber("errors", facts.Errors);
        json.WriteNumber("warnings", facts.Warnings);
        json.WriteNumber("exceptions", facts.Exceptions);
        if (facts.Play is { } play)
        {
            json.WriteNumber("runs", play.Runs);
            json.WriteNumber("levelsCompleted", play.LevelsCompleted);
            json.WriteNumber("modesPlayed", play.ModesPlayed);
            json.WriteStartObject("runsByMode");
            for (var i = 0; i < play.RunsByMode.Count; i++)
            {
                json.WriteNumber(((Mode)i).ToString(), play.RunsByMode[i]);
            }

            json.WriteEndObject();
            json.WriteNumber("moneyEarned", play.MoneyEarned);
            json.WriteNumber("workingSetAfterFirstRunMb", Math.Round(play.WorkingSetAfterFirstRunMb, 1));
            json.WriteNumber("workingSetMaxAfterFirstRunMb", Math.Round(play.WorkingSetMaxAfterFirstRunMb, 1));
            json.WriteNumber("peakWorkingSetAtFirstRunMb", Math.Round(play.PeakWorkingSetAtFirstRunMb, 1));
            json.WriteStartArray("workingSetByRunMb");
            foreach (var mb in play.WorkingSetByRunMb)
            {
                json.WriteNumberValue(mb);
            }

            json.WriteEndArray();
        }

        if (facts.Replay is { } replay)
        {
            // A replay that never reached its end (too few frames) reports no replayed numbers and no match.
            var replayed = replay.Outcome?.Replayed;
            json.WriteStartObject("replay");
            json.WriteBoolean("matched", replay.Outcome?.Matched ?? false);
            json.WriteBoolean("ended", replay.Outcome != null);
            json.WriteNumber("recordedScore", replay.Recorded.Score);
            json.WriteNumber("replayedScore", replayed?.Score ?? 0f);
            json.WriteNumber("recordedDistance", replay.Recorded.Distance);
            json.WriteNumber("replayedDistance", replayed?.Distance ?? 0f);
            json.WriteString("recordedEnd", replay.Recorded.End.ToString());
            json.WriteString("replayedEnd", replayed?.End.ToString() ?? "");
            json.WriteNumber("seed", replay.Recorded.Seed);
            json.WriteEndObject();
        }

        json.WriteString("host", facts.Headless ? "headless" : "window");
        json.WriteNumber("scene", facts.Scene);
        json.WriteString("sceneName", facts.SceneName);
        json.WriteNumber("objects", facts.Objects);
        json.WriteNumber("renderers", facts.Renderers);
        if (!facts.Headless)
        {
            json.WriteNumber("drawCalls", facts.DrawCalls);
            json.WriteNumber("instancesDrawn", facts.InstancesDrawn);
            if (facts.Window is { } window)
            {
                json.WriteNumber("instancesCulled", window.InstancesCulled);
                json.WriteNumber("trianglesDrawn", window.TrianglesDrawn);
                json.WriteNumber("verticesDrawn", window.VerticesDrawn);
                json.WriteString("quality", window.Quality);
                json.WriteBoolean("antialiasing", window.Antialiasing);
                json.WriteString("renderer", window.Renderer);
                json.WriteNumber("fpsCap", window.FrameRateCap);
            }

            if (_phaseFrames > 0)
            {
                json.WriteStartObject("phaseMs");
                for (var i = 0; i < s_phaseNames.Length; i++)
                {
                    var (mean, p50, p99) = Phase(i);
                    json.WriteStartObject(s_phaseNames[i]);
                    json.WriteNumber("mean", Math.Round(mean, 4));
                    json.WriteNumber("p50", Math.Round(p50, 4));
                    json.WriteNumber("p99", Math.Round(p99, 4));
                    json.WriteEndObject();
                }

                json.WriteEndObject();
            }
        }

        json.WriteEndObject();
    }

    public readonly record struct Summary(
        int Frames,
        double Seconds,
        double Fps,
        double MeanMs,
        double P50Ms,
        double P95Ms,
        double P99Ms,
        double MaxMs,
        int SteadyStateFrom,
        double AllocatedBytesPerFrame,
        double SteadyP50Ms = 0,
        double SteadyP99Ms = 0,
        int AllocatingSteadyFrames = 0,
        long MaxSteadyFrameAllocatedBytes = 0,
        int SteadyRidingFrames = 0,
        double RidingMeanMs = 0,
        double RidingP50Ms = 0,
        int AllocatingRidingFrames = 0);
}

/// <summary>What the run knew at quit, for the stats file.</summary>
public readonly record struct RunFacts(
    bool Headless,
    int Scene,
    string SceneName,
    int Objects,
    int Renderers,
    int Errors,
    int Warnings,
    int Exceptions,
    int DrawCalls,
    int InstancesDrawn,
    PlayStats? Play = null)
{
    public WindowFacts? Window { get; init; }

    /// <summary>The record --replay played and how the replay came out; null without --replay.</summary>
    public ReplayFacts? Replay { get; init; }
}

/// <summary>A replay for the stats file: the record played and, once it ended, its outcome.</summary>
public sealed record ReplayFacts(Game.Save.RunRecord Recorded, Game.Replay.ReplayOutcome? Outcome);

/// <summary>How the window drew, for the stats file: its quality, renderer and cap, and the last frame's load.</summary>
public sealed record WindowFacts(
    string Quality,
    bool Antialiasing,
    string Renderer,
    int FrameRateCap,
    long TrianglesDrawn,
    long VerticesDrawn,
    int InstancesCulled);
