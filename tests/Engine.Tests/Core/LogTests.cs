using Lanesplit.Engine.Core;
using System.Text;

namespace Lanesplit.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        Assert.Equal(2, disk.Lines);
        Assert.Equal(1, log.ErrorCount);
        Assert.True(log.Contains("line 9"));
        log.Dispose();
    }

    [Fact]
    public void Each_run_starts_its_own_file_and_keeps_the_one_before()
    {
        var path = Path.Combine(_dir, "logs", "lanesplit.log");
        for (var run = 1; run <= 3; run++)
        {
            using var log = new Log { WriteToStderr = false };
            log.AttachFile(path);
            log.Info("run " + run);
        }

        var now = File.ReadAllText(path);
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

        public override void Flush() => throw new IOException("No space left on device");

        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }
}
