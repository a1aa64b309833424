/*
 * Checks the host's frame loop: when it stops, how it moves time, and what it reports to an
 * observer. Most tests use the headless host from TestHost, which runs on fixed steps with a
 * manual clock. ProbeHost covers the other case, a host on real time that presents frames, and
 * records what the engine saw each time it draws. StatsLog turns the observer calls into one
 * string, so their order and number can be compared at once.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Input;

namespace Lanesplit.Engine.Tests.Hosting;

public sealed class GameHostTests
{
    /// <summary>
    /// A budget of null sets no limit, so only the quit ends that run; with 10 and 3 the quit comes
    /// first. A quitAfter of -1 matches no frame count, and a budget of 0 must run no frame at all.
    /// </summary>
    [Theory]
    [InlineData(5, -1, 5)]
    [InlineData(null, 3, 3)]
    [InlineData(10, 3, 3)]
    [InlineData(0, -1, 0)]
    public void Run_stops_at_its_frame_budget_or_a_quit_and_tells_the_stats_of_every_frame(int? budget, int quitAfter, int expected)
    {
        using var host = TestHost.Create();
        host.FrameDone += () =>
        {
            if (host.Engine.Time.FrameCount == quitAfter)
            {
                host.Engine.Quit();
            }
        };
        var stats = new StatsLog();

        var frames = host.Run(budget, stats);

        Assert.Equal(expected, frames);
        Assert.Equal(expected, host.Engine.Time.FrameCount);
        // A headless frame draws nothing to measure, so no phases are told.
        Assert.Equal("run " + string.Concat(Enumerable.Repeat("[] ", expected)) + "end", stats.Text);
    }

    [Fact]
    public void Fixed_steps_move_the_manual_clock_and_the_engine_by_the_frame_time()
    {
        using var host = TestHost.Create(frameTime: 0.25f);
        var clock = (ManualClock)host.Clock;
        var before = clock.GetUtcNow();

        // One second at 0.25 s a frame is four frames, and the manual clock must move by the same
        // second.
        host.RunFor(1f);

        Assert.True(host.FixedSteps);
        Assert.Equal(4, host.Engine.Time.FrameCount);
        Assert.Equal(TimeSpan.FromSeconds(1), clock.GetUtcNow() - before);
        Assert.Equal(1.0, host.Engine.Time.Time, 3);
    }

    [Fact]
    public void A_host_on_real_time_reads_its_own_input_presents_once_and_reports_its_phases()
    {
        using var host = new ProbeHost();
        var presented = 0;
        host.FirstFramePresented += () => presented++;
        // The key is held on the script's input, which this host does not use, as the last check
        // shows.
        host.Input.Hold(Key.Up);
        var stats = new StatsLog();

        host.Run(3, stats);

        Assert.False(host.FixedSteps);
        // The event belongs to the first frame alone, although three are presented.
        Assert.Equal(1, presented);
        Assert.Equal("run [p] [p] [p] end", stats.Text);
        // The first frame has no previous one to measure from and takes the target rate's period.
        Assert.Equal(1f / host.Engine.TargetFrameRate, host.Deltas[0], 4);
        // Real frame times vary from run to run, so the later ones are only required not to be
        // negative.
        Assert.All(host.Deltas, d => Assert.True(d >= 0f));
        // Its own input replaced the script's: the held key never reached the engine.
        Assert.Equal([false, false, false], host.UpHeld);
    }

    [Fact]
    public void A_host_that_draws_nothing_refuses_a_screenshot_with_a_warning()
    {
        using var host = TestHost.Create();

        Assert.False(host.SaveScreenshot(Path.Combine(Path.GetTempPath(), "never.png")));
        // The refusal must not pass silently: the caller gets false, and the reason is found in
        // the log as a warning.
        Assert.Contains(host.Engine.Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains("nothing is drawn", StringComparison.Ordinal));
    }

    private sealed class StatsLog : IFrameObserver
    {
        private readonly System.Text.StringBuilder _text = new();

        public string Text => _text.ToString();

        public void BeginRun() => _text.Append("run ");

        public void BeginFrame() => _text.Append('[');

        /// <summary>
        /// Writes between the brackets, so "[p]" means that phases were told after BeginFrame and
        /// before EndFrame.
        /// </summary>
        public void RecordPhases(in FramePhases phases) => _text.Append('p');

        public void EndFrame() => _text.Append("] ");

        public void EndRun() => _text.Append("end");
    }

    /// <summary>A host on real frame times with input of its own and a picture it says it shows.</summary>
    private sealed class ProbeHost() : GameHost(new HostOptions { PersistPrefs = false }, headless: false)
    {
        public override IWindowControl Window { get; } = new RecordingWindow();

        public List<float> Deltas { get; } = [];

        public List<bool> UpHeld { get; } = [];

        protected override bool Presents => true;

        // Left empty, so no key is ever reported down by this host.
        protected override void ReadInput(InputState input)
        {
        }

        protected override void Draw(long frameStart)
        {
            Deltas.Add(Engine.Time.UnscaledDeltaTime);
            UpHeld.Add(Engine.Input.IsDown(Key.Up));
            // Setting the phases here gives the host something to pass on; the values themselves
            // are not checked.
            LastPhases = new FramePhases(1f, 0f, 0f, 0f);
        }
    }
}
