using System.Globalization;
using System.Runtime.CompilerServices;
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
    // Room a scene load makes in the capture before the frames that follow it, so their lines only copy characters.
    private const int HeadroomLines = 256;
    private const int HeadroomChars = 16 * 1024;
    private const int MaxCaptureChars = 1 << 20;

    private readonly Lock _gate = new();
    private readonly CaptureRing _captured = new();
    private char[] _line = new char[256];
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

    /// <summary>An interpolated line, built in a pooled buffer rather than as a string.</summary>
    public void Info(ref LogLine line) => Write(LogLevel.Info, ref line);

    public void Warning(ref LogLine line) => Write(LogLevel.Warning, ref line);

    public void Error(ref LogLine line) => Write(LogLevel.Error, ref line);

    /// <summary>An interpolated line whose values are formatted with <paramref name="provider"/>.</summary>
    public void InfoFormatted(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref LogLine line)
    {
        _ = provider;
        Write(LogLevel.Info, ref line);
    }

    public void Write(LogLevel level, ref LogLine line)
    {
        try
        {
            Write(level, line.Written, null);
        }
        finally
        {
            line.Release();
        }
    }

    /// <summary>
    /// Grows the capture now, while a scene loads, so that the lines of the frames after it find room without
    /// allocating; the engine calls it after every scene load.
    /// </summary>
    public void MakeRoom()
    {
        lock (_gate)
        {
            if (Capture)
            {
                _captured.MakeRoom(HeadroomLines, HeadroomChars, CaptureLimit, MaxCaptureChars);
            }
        }
    }

    /// <summary>Logs an exception with its stack at error level and counts it.</summary>
    public void Exception(Exception e, string context)
    {
        Interlocked.Increment(ref _exceptions);
        Write(LogLevel.Error, context + ": " + e);
    }

    public void Write(LogLevel level, string text) => Write(level, (text ?? "").AsSpan(), text ?? "");

    /// <summary>
    /// One line, from a caller's string or from a built span. Nothing here makes a string unless a line listener
    /// wants one: the capture copies characters, and the file and the terminal are written from a reused buffer.
    /// </summary>
    private void Write(LogLevel level, ReadOnlySpan<char> text, string? textString)
    {
        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref _errors);
        }
        else if (level == LogLevel.Warning)
        {
            Interlocked.Increment(ref _warnings);
        }

        lock (_gate)
        {
            if (Capture)
            {
                _captured.Add(level, text, textString, CaptureLimit, MaxCaptureChars);
            }

            var toTerminal = WriteToStderr && level >= StderrLevel;
            if (toTerminal || _file != null)
            {
                var prefix = Prefix(level);
                if (toTerminal)
                {
                    var n = Compose(0, prefix, text);
                    Say(_line.AsSpan(0, n));
                }

                if (_file != null)
                {
                    try
                    {
                        var stamp = Stamp(Clock.GetUtcNow());
                        var n = Compose(stamp, prefix, text);
                        _file.WriteLine(_line.AsSpan(0, n));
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

        var listeners = LineWritten;
        if (listeners != null)
        {
            listeners(new LogEntry(level, textString ?? text.ToString()));
        }
    }

    /// <summary>A copy of the captured lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Captured
    {
        get
        {
            lock (_gate)
            {
                return _captured.ToList();
            }
        }
    }

    /// <summary>Whether a captured line has exactly this text (at any level when none is given).</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
        {
            return _captured.Contains(text ?? "", level);
        }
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
    private void Say(ReadOnlySpan<char> line)
    {
        try
        {
            (Terminal ?? Console.Error).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        _ => "[error] ",
    };

    /// <summary>Writes the round-trip time and a space at the start of the line buffer; returns the characters written.</summary>
    private int Stamp(DateTimeOffset now)
    {
        int n;
        while (!now.TryFormat(_line, out n, "O", CultureInfo.InvariantCulture))
        {
            _line = new char[_line.Length * 2];
        }

        Room(n + 1);
        _line[n] = ' ';
        return n + 1;
    }

    /// <summary>Puts the level's prefix and the text after the first <paramref name="start"/> characters of the line buffer.</summary>
    private int Compose(int start, string prefix, ReadOnlySpan<char> text)
    {
        var n = start + prefix.Length + text.Length;
        Room(n);
        prefix.AsSpan().CopyTo(_line.AsSpan(start));
        text.CopyTo(_line.AsSpan(start + prefix.Length));
        return n;
    }

    /// <summary>Grows the line buffer, keeping what it holds; only a line longer than any before allocates.</summary>
    private void Room(int length)
    {
        if (length > _line.Length)
        {
            Array.Resize(ref _line, Math.Max(length, _line.Length * 2));
        }
    }
}
