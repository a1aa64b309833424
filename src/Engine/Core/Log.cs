using System.Globalization;
using System.Text;

namespace Lanesplit.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The engine log. Warnings and errors go to stderr (info too when <see cref="StderrLevel"/> says so, as --verbose
/// does), every line to DATA/logs/lanesplit.log when a file is attached, and to an in-memory capture that tests
/// read. Safe to call from any thread, and it never throws: a file that can no longer be written (a full disk, a
/// vanished folder) turns file logging off with one line on stderr, and the game goes on.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<LogEntry> _captured = [];
    private TextWriter? _file;
    private int _errors;
    private int _warnings;
    private int _exceptions;

    /// <summary>Stamps file lines; the engine points it at its own clock.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Whether lines are echoed to stderr. Headless tests turn this off to keep output quiet.</summary>
    public bool WriteToStderr { get; set; } = true;

    /// <summary>Where terminal lines go; stderr when not set.</summary>
    public TextWriter? Terminal { get; set; }

    /// <summary>The lowest level echoed to stderr; info lines stay in the file unless it is lowered.</summary>
    public LogLevel StderrLevel { get; set; } = LogLevel.Warning;

    /// <summary>Whether lines are kept in memory for <see cref="Captured"/>.</summary>
    public bool Capture { get; set; } = true;

    /// <summary>The most lines kept in memory; older ones are dropped so a long run cannot grow without bound.</summary>
    public int CaptureLimit { get; set; } = 10_000;

    /// <summary>Called for every line, on the thread that logged it.</summary>
    public event Action<LogEntry>? LineWritten;

    public int ErrorCount => Volatile.Read(ref _errors);

    public int WarningCount => Volatile.Read(ref _warnings);

    public int ExceptionCount => Volatile.Read(ref _exceptions);

    /// <summary>
    /// Starts this run's log file, creating its folder. The previous run's file is kept beside it as
    /// "NAME-prev.EXT" (one run back), so the log never grows across runs.
    /// </summary>
    public void AttachFile(string path)
    {
        lock (_gate)
        {
            try
            {
                DropFile();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path))
                {
                    File.Move(path, PreviousPath(path), overwrite: true);
                }

                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                _file = null;
                Say($"[warning] cannot open log file {path}: {e.Message}; logging to the terminal only");
            }
        }
    }

    /// <summary>Where the run before this one left its log: "lanesplit.log" becomes "lanesplit-prev.log".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-prev" + Path.GetExtension(path));

    /// <summary>Writes file lines through <paramref name="writer"/> instead; tests hand in one that fails like a full disk.</summary>
    public void AttachWriter(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        lock (_gate)
        {
            DropFile();
            _file = writer;
        }
    }

    /// <summary>Whether lines still go to a file.</summary>
    public bool WritesFile
    {
        get
        {
            lock (_gate)
            {
                return _file != null;
            }
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception with its stack at error level and counts it.</summary>
    public void Exception(Exception e, string context)
    {
        Interlocked.Increment(ref _exceptions);
        Write(LogLevel.Error, context + ": " + e);
    }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref _errors);
        }
        else if (level == LogLevel.Warning)
        {
            Interlocked.Increment(ref _warnings);
        }

        var entry = new LogEntry(level, text);
        lock (_gate)
        {
            if (Capture)
            {
                if (_captured.Count >= CaptureLimit)
                {
                    _captured.RemoveRange(0, CaptureLimit / 10 + 1);
                }

                _captured.Add(entry);
            }

            var toTerminal = WriteToStderr && level >= StderrLevel;
            if (toTerminal || _file != null)
            {
                var line = Format(entry);
                if (toTerminal)
                {
                    Say(line);
                }

                if (_file != null)
                {
                    try
                    {
                        _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture)} {line}"));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                    {
                        // A full disk or a folder taken away: the game matters more than its log.
                        DropFile();
                        Say("[warning] the log file cannot be written (" + e.Message + "); file logging is off for this run");
                    }
                }
            }
        }

        LineWritten?.Invoke(entry);
    }

    /// <summary>A copy of the captured lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Captured
    {
        get
        {
            lock (_gate)
            {
                return [.. _captured];
            }
        }
    }

    /// <summary>Whether a captured line has exactly this text (at any level when none is given).</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var e in _captured)
            {
                if (e.Text == text && (level == null || e.Level == level))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void ClearCapture()
    {
        lock (_gate)
        {
            _captured.Clear();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            DropFile();
        }
    }

    /// <summary>Closes the file quietly: flushing onto a full disk fails too, and nothing is left to tell.</summary>
    private void DropFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
    }

    /// <summary>A line on stderr; a terminal that has gone away (a closed pipe) is not worth a crash either.</summary>
    private void Say(string line)
    {
        try
        {
            (Terminal ?? Console.Error).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }

    private static string Format(LogEntry e) => e.Level switch
    {
        LogLevel.Info => "[info] " + e.Text,
        LogLevel.Warning => "[warning] " + e.Text,
        _ => "[error] " + e.Text,
    };
}
