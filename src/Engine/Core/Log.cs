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
/// The engine log. Lines go to stderr (unless muted), to DATA/logs/lanesplit.log when a file is attached,
/// and to an in-memory capture that tests read. Safe to call from any thread.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<LogEntry> _captured = [];
    private StreamWriter? _file;
    private int _errors;
    private int _warnings;
    private int _exceptions;

    /// <summary>Stamps file lines; the engine points it at its own clock.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Whether lines are echoed to stderr. Headless tests turn this off to keep output quiet.</summary>
    public bool WriteToStderr { get; set; } = true;

    /// <summary>Whether lines are kept in memory for <see cref="Captured"/>.</summary>
    public bool Capture { get; set; } = true;

    /// <summary>The most lines kept in memory; older ones are dropped so a long run cannot grow without bound.</summary>
    public int CaptureLimit { get; set; } = 10_000;

    /// <summary>Called for every line, on the thread that logged it.</summary>
    public event Action<LogEntry>? LineWritten;

    public int ErrorCount => Volatile.Read(ref _errors);

    public int WarningCount => Volatile.Read(ref _warnings);

    public int ExceptionCount => Volatile.Read(ref _exceptions);

    /// <summary>Starts appending to a log file, creating its folder.</summary>
    public void AttachFile(string path)
    {
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"[warning] cannot open log file {path}: {e.Message}");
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

            if (WriteToStderr || _file != null)
            {
                var line = Format(entry);
                if (WriteToStderr)
                {
                    Console.Error.WriteLine(line);
                }

                _file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture)} {line}"));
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
            _file?.Dispose();
            _file = null;
        }
    }

    private static string Format(LogEntry e) => e.Level switch
    {
        LogLevel.Info => "[info] " + e.Text,
        LogLevel.Warning => "[warning] " + e.Text,
        _ => "[error] " + e.Text,
    };
}
