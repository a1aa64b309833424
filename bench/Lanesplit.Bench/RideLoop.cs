using System.Diagnostics;
using Lanesplit.Scenes;

namespace Lanesplit.Bench;

/// <summary>
/// A long ride outside BenchmarkDotNet, for a profiler to sample and for a quick reading of a riding frame:
/// <c>ride [Mode] [frames]</c> rides the day scene in that mode at level 1 and prints the frame time's percentiles.
/// </summary>
internal static class RideLoop
{
    public static void Run(string[] args)
    {
        var mode = Mode.OneWay;
        var frames = 200_000;
        if ((args.Length > 1 && (!Enum.TryParse(args[1], ignoreCase: true, out mode) || !Enum.IsDefined(mode))) ||
            (args.Length > 2 && (!int.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out frames) || frames < 1)))
        {
            Console.Error.WriteLine("usage: ride [OneWay|TwoWay|TimeAttack|Bomb] [frames >= 1]");
            Environment.ExitCode = 2;
            return;
        }

        var scene = GameplayScene.DayBuildIndex;
        var host = BenchRide.Start(scene, mode, 1);
        // Past the compiler's tiers before anything is timed.
        for (var i = 0; i < 20_000; i++)
        {
            host.Step();
            host = BenchRide.KeepRiding(host, scene, mode, 1);
        }

        var times = new double[frames];
        var tick = 1e6 / Stopwatch.Frequency;
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = (Stopwatch.GetTimestamp() - start) * tick;
            host = BenchRide.KeepRiding(host, scene, mode, 1);
        }

        Array.Sort(times);
        Console.WriteLine($"{mode}: {frames} riding frames, µs p10 {times[frames / 10]:F2} p50 {times[frames / 2]:F2} p90 {times[frames * 9 / 10]:F2} p99 {times[frames * 99 / 100]:F2} mean {times.Average():F2}");
        host.Dispose();
    }
}
