/*
 * Tests the log's outputs: the ring of captured lines, the file and the terminal, along with its
 * counters. The tests write lines through a Log and read them back from Captured, from disk or
 * from a substitute writer. Those that need files use a temporary folder that Dispose removes
 * afterwards. Logs that write a file are disposed before the file is read.
 */
using Lanesplit.Engine.Core;
using System.Text;

namespace Lanesplit.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name gives every
    /// case its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void A_file_that_can_no_longer_be_written_turns_file_logging_off_and_the_log_goes_on()
    {
        using var log = new Log { WriteToStderr = false };
        var disk = new FullDisk(acceptLines: 2);
        log.AttachWriter(disk);

        for (var i = 0; i < 10; i++)
        {
            log.Info("line " + i);
        }

        log.Error("still counted");
        Assert.False(log.WritesFile);
        // Two lines are accepted and the third fails, so the other lines reach the capture but not
        // the disk.
        Assert.Equal(2, disk.Lines);
        Assert.Equal(1, log.ErrorCount);
        Assert.True(log.Contains("line 9"));
        // The using disposes the log again at the end, so a second Dispose must do no harm. The
        // exceptions FullDisk throws on flush and close must not get out either.
        log.Dispose();
    }

    [Fact]
    public void Captured_lines_keep_their_order_and_text_as_the_ring_wraps_and_drops_the_oldest()
    {
        using var log = new Log { WriteToStderr = false, CaptureLimit = 50 };
        for (var i = 0; i < 500; i++)
        {
            // Built lines of changing lengths, with a caller's string now and then among them.
            if (i % 7 == 0)
            {
                log.Warning("kept string " + i);
            }
            else
            {
                log.Info($"line {i} {new string('x', i % 37)}");
            }
        }

        string Expected(int i) => i % 7 == 0 ? "kept string " + i : $"line {i} {new string('x', i % 37)}";
        Assert.Equal(Enumerable.Range(450, 50).Select(Expected), log.Captured.Select(l => l.Text));
        // 490 is 7 × 70 and so a warning. Its level must have stayed with its text as the slots
        // were reused.
        Assert.Equal(LogLevel.Warning, log.Captured.Single(l => l.Text == "kept string 490").Level);
        Assert.True(log.Contains(Expected(499), LogLevel.Info));
        Assert.False(log.Contains(Expected(449)));
        Assert.False(log.Contains(Expected(499), LogLevel.Warning));
    }

    [Fact]
    public void A_built_line_allocates_nothing_once_the_capture_has_room()
    {
        var path = Path.Combine(_dir, "logs", "lanesplit.log");
        using var log = new Log { WriteToStderr = false };
        log.AttachFile(path);
        log.Info($"warm {1} {0.5f:F1}");
        // The warm-up line and the room made here come before the measurement, so that one-time
        // allocations are not counted against the lines below.
        log.MakeRoom();
        SteadyAllocation.AssertNone(i => log.Info($"near miss {i} at {i * 0.5f:F1} m"), 40);
        log.Dispose();
        // Row 0 is the warm-up line and the near misses count from 0 in row 1, so row 4 holds i =
        // 3, at 3 × 0.5 = 1.5 m.
        Assert.EndsWith("[info] near miss 3 at 1.5 m", File.ReadAllLines(path)[4], StringComparison.Ordinal);
    }

    [Fact]
    public void Each_run_starts_its_own_file_and_keeps_the_one_before()
    {
        var path = Path.Combine(_dir, "logs", "lanesplit.log");
        for (var run = 1; run <= 3; run++)
        {
            // Declared inside the loop, so each run's log is disposed and its file closed before
            // the next run opens the same path.
            using var log = new Log { WriteToStderr = false };
            log.AttachFile(path);
            log.Info("run " + run);
        }

        var now = File.ReadAllText(path);
        // One earlier file is kept: the third run moves run 2 here, in place of run 1.
        var before = File.ReadAllText(Path.Combine(_dir, "logs", "lanesplit-prev.log"));
        Assert.Contains("run 3", now, StringComparison.Ordinal);
        Assert.DoesNotContain("run 2", now, StringComparison.Ordinal);
        Assert.Contains("run 2", before, StringComparison.Ordinal);
        Assert.DoesNotContain("run 1", before, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_leaves_terminal_logging()
    {
        Directory.CreateDirectory(_dir);
        // A plain file takes the name the log folder needs, so the folder cannot be created on any
        // platform. AttachFile must not throw.
        var blocker = Path.Combine(_dir, "logs");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = new Log { WriteToStderr = false };
        log.AttachFile(Path.Combine(blocker, "lanesplit.log"));
        log.Warning("goes on");
        Assert.False(log.WritesFile);
        Assert.Equal(1, log.WarningCount);
    }

    [Theory]
    [InlineData(LogLevel.Warning, "[warning] w\n[error] e\n")]
    [InlineData(LogLevel.Info, "[info] i\n[warning] w\n[error] e\n")]
    public void The_terminal_shows_warnings_and_errors_and_info_only_when_asked(LogLevel lowest, string expected)
    {
        // A fixed line ending keeps the expected text the same on every platform.
        var terminal = new StringWriter { NewLine = "\n" };
        using (var log = new Log { StderrLevel = lowest, Terminal = terminal })
        {
            log.Info("i");
            log.Warning("w");
            log.Error("e");
        }

        Assert.Equal(expected, terminal.ToString());
    }

    /// <summary>A writer that takes a few lines and then fails as a full disk does, flush and close included.</summary>
    private sealed class FullDisk(int acceptLines) : TextWriter
    {
        public int Lines { get; private set; }

        public override Encoding Encoding => Encoding.UTF8;

        // Every other write of a text writer ends up here, one character at a time, whichever overload the log uses.
        public override void Write(char value)
        {
            // A line counts once its newline arrives, so the text of a refused line still passes
            // and the exception comes at its end.
            if (value != '\n')
            {
                return;
            }

            if (Lines >= acceptLines)
            {
                throw new IOException("No space left on device");
            }

            Lines++;
        }

        /// <summary>
        /// Fails even while lines are still being accepted, so a log that flushed after each line
        /// and gave up on failure would stop at one line instead of two.
        /// </summary>
        public override void Flush() => throw new IOException("No space left on device");

        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }
}
