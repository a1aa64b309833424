using Lanesplit.App;

namespace Lanesplit.Tests.Ads;

/// <summary>
/// The simulated ad network and analytics answer on worker threads after delays on the engine's clock; headless,
/// every answer lands in the same frame on every run, however busy the machine is.
/// </summary>
[Collection("Game")]
public sealed class ServiceTimingTests : IDisposable
{
    // What the ad wrapper, the native card and the analytics write; the rest of the log is the game's own.
    private static readonly string[] ServiceLines =
        ["Adapter: ", "event received", "Native", "level_", "CustomEvent", "Baner", "not ready yet", "sample-unit", "ad impression", "paid event", "service callbacks"];

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-service-timing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Launcher.AfterFirstScene = null;
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Two_runs_of_one_seed_get_every_ad_and_analytics_answer_at_the_same_frame_even_on_a_busy_pool()
    {
        var quiet = Run("quiet");
        List<(long Frame, string Text)> busy;
        using (new PoolBurner(Environment.ProcessorCount * 2))
        {
            busy = Run("busy");
        }

        Assert.Contains(quiet, l => l.Text.StartsWith("Adapter: ", StringComparison.Ordinal));
        Assert.Contains(quiet, l => l.Text.StartsWith("HandleRewardedAd", StringComparison.Ordinal));
        Assert.Contains(quiet, l => l.Text.StartsWith("level_start", StringComparison.Ordinal));
        Assert.Contains(quiet, l => l.Text.StartsWith("****************Native Ad", StringComparison.Ordinal));
        Assert.DoesNotContain(quiet, l => l.Text.Contains("service callbacks", StringComparison.Ordinal));
        Assert.Equal(quiet, busy);

        // The app analytics service was ready by the level start, so the event reached its file.
        var app = File.ReadAllText(Path.Combine(_dir, "quiet", "analytics", "app.jsonl"));
        Assert.Contains("\"level_start\"", app, StringComparison.Ordinal);
    }

    private List<(long Frame, string Text)> Run(string name)
    {
        var lines = new List<(long, string)>();
        var gate = new Lock();
        Launcher.AfterFirstScene = engine => engine.Log.LineWritten += e =>
        {
            if (Array.Exists(ServiceLines, s => e.Text.Contains(s, StringComparison.Ordinal)))
            {
                lock (gate)
                {
                    lines.Add((engine.Time.FrameCount, e.Text));
                }
            }
        };

        // From the consent screen through the splash and the menu, a first ride and its results.
        string[] args = ["--headless", "--autoplay", "--frames", "4500", "--ads", "fill=0.5,latency=0.5,seed=9", "--data-dir", Path.Combine(_dir, name)];
        Assert.Equal(0, Launcher.Run(args, TextWriter.Null, TextWriter.Null));
        lock (gate)
        {
            return [.. lines];
        }
    }

    /// <summary>Keeps the thread pool's threads busy with short spins that queue themselves again, as a loaded machine would.</summary>
    private sealed class PoolBurner : IDisposable
    {
        private volatile bool _stop;

        public PoolBurner(int workers)
        {
            for (var i = 0; i < workers; i++)
            {
                ThreadPool.QueueUserWorkItem(_ => Spin());
            }
        }

        public void Dispose() => _stop = true;

        private void Spin()
        {
            var until = Environment.TickCount64 + 15;
            while (!_stop && Environment.TickCount64 < until)
            {
                Thread.SpinWait(200);
            }

            if (!_stop)
            {
                ThreadPool.QueueUserWorkItem(_ => Spin());
            }
        }
    }
}
