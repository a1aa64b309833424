using System.Diagnostics;
using System.Text.Json;

namespace Lanesplit.App;

/// <summary>
/// Wall-clock time and main-thread allocations of every frame, kept in arrays sized up front so that measuring adds
/// no allocation of its own; written out as the --stats JSON at quit.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames recorded when the run has no frame budget (about 4.6 hours at 60 fps); later frames are only counted.</summary>
    public const int OpenEndedCapacity = 1 << 20;

    private readonly float[] _frameMs;
    private readonly long[] _allocated;
    private long _runStart;
    private long _runEnd;
    private long _frameStart;
    private long _frameAllocStart;

    public FrameStats(int capacity)
    {
        capacity = Math.Max(1, capacity);
        _frameMs = new float[capacity];
        _allocated = new long[capacity];
    }

    public int Frames { get; private set; }

    public double Seconds => _runStart == 0 ? 0 : Stopwatch.GetElapsedTime(_runStart, _runEnd == 0 ? Stopwatch.GetTimestamp() : _runEnd).TotalSeconds;

    public void BeginRun() => _runStart = Stopwatch.GetTimestamp();

    public void EndRun() => _runEnd = Stopwatch.GetTimestamp();

    public void BeginFrame()
    {
        _frameAllocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        var end = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _frameAllocStart;
        if (Frames < _frameMs.Length)
        {
            _frameMs[Frames] = (float)Stopwatch.GetElapsedTime(_frameStart, end).TotalMilliseconds;
            _allocated[Frames] = allocated;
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
        for (var i = from; i < n; i++)
        {
            allocated += _allocated[i];
        }

        double total = 0;
        foreach (var ms in sorted)
        {
            total += ms;
        }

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
            n > from ? allocated / (n - from) : 0);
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
        json.WriteNumber("allocatedBytesPerFrame", Math.Round(s.AllocatedBytesPerFrame, 1));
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
                json.WriteNumber(((Game.Flow.Mode)i).ToString(), play.RunsByMode[i]);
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

        json.WriteString("host", facts.Headless ? "headless" : "window");
        json.WriteNumber("scene", facts.Scene);
        json.WriteString("sceneName", facts.SceneName);
        json.WriteNumber("objects", facts.Objects);
        json.WriteNumber("renderers", facts.Renderers);
        if (!facts.Headless)
        {
            json.WriteNumber("drawCalls", facts.DrawCalls);
            json.WriteNumber("instancesDrawn", facts.InstancesDrawn);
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
        double AllocatedBytesPerFrame);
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
    PlayStats? Play = null);
