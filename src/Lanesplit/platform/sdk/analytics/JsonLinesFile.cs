using System.Buffers;
using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Sdk.Analytics;

/// <summary>
/// Appends lines to a file off the caller's thread. The caller only queues a line; a pool thread opens the file,
/// appends whatever has queued up and closes it again, so the game's thread never waits on the disk.
/// <para>A line that cannot be written is dropped: analytics must never stop the game. The first failure is logged as a
/// warning and later ones are not, so a full disk does not flood the log. After a failure, and for a file left by an
/// earlier run, a missing final newline is added first so a cut-off line cannot swallow the next one.</para>
/// </summary>
internal sealed class JsonLinesFile : IThreadPoolWorkItem
{
    // Callers copy their lines into one buffer and the pump writes from the other; the two change places under the
    // lock, so after the first lines neither side allocates.
    private readonly Lock _gate = new();
    private ArrayBufferWriter<byte> _queued = new(1024);
    private ArrayBufferWriter<byte> _writing = new(1024);
    private int _queuedLines;
    private readonly object _idleGate = new();
    private readonly Log _log;
    private int _pending;
    private int _pumping;
    private int _warned;
    private long _written;
    private long _dropped;
    private bool _checkTail = true;

    public JsonLinesFile(string path, Log log)
    {
        FilePath = path;
        _log = log;
    }

    public string FilePath { get; }

    /// <summary>Lines queued and not yet written or dropped.</summary>
    public int Pending => Volatile.Read(ref _pending);

    public long Written => Interlocked.Read(ref _written);

    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Queues one line (without its newline); the bytes are copied, so the caller may reuse its buffer.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        Interlocked.Increment(ref _pending);
        lock (_gate)
        {
            _queued.Write(line);
            _queued.GetSpan(1)[0] = (byte)'\n';
            _queued.Advance(1);
            _queuedLines++;
        }

        if (Interlocked.CompareExchange(ref _pumping, 1, 0) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
    }

    void IThreadPoolWorkItem.Execute() => Pump();

    /// <summary>Blocks until every queued line has been written or dropped; false on time-out.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_idleGate)
        {
            while (Volatile.Read(ref _pending) > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_idleGate, TimeSpan.FromMilliseconds(left)))
                {
                    return Volatile.Read(ref _pending) == 0;
                }
            }
        }

        return true;
    }

    private void Pump()
    {
        while (true)
        {
            WriteQueued();
            Volatile.Write(ref _pumping, 0);

            // A line queued after the last drain but before the flag cleared found the pump busy; take it now.
            if (Volatile.Read(ref _queuedLines) == 0 || Interlocked.CompareExchange(ref _pumping, 1, 0) != 0)
            {
                return;
            }
        }
    }

    private void WriteQueued()
    {
        int lines;
        lock (_gate)
        {
            (_queued, _writing) = (_writing, _queued);
            lines = _queuedLines;
            _queuedLines = 0;
            _queued.ResetWrittenCount();
        }

        if (lines == 0)
        {
            return;
        }

        try
        {
            WriteBatch(_writing.WrittenSpan);
            Interlocked.Add(ref _written, lines);
        }
        catch (Exception e)
        {
            // Any failure at all is caught: this runs on a pool thread, where an escaping exception ends the program.
            _checkTail = true;
            Interlocked.Add(ref _dropped, lines);
            if (Interlocked.Exchange(ref _warned, 1) == 0)
            {
                _log.Warning($"analytics: cannot write {FilePath} ({e.GetType().Name}: {e.Message}); events that cannot be written are dropped");
            }
        }
        finally
        {
            if (Interlocked.Add(ref _pending, -lines) <= 0)
            {
                lock (_idleGate)
                {
                    Monitor.PulseAll(_idleGate);
                }
            }
        }
    }

    private void WriteBatch(ReadOnlySpan<byte> lines)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        if (_checkTail && stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            if (stream.ReadByte() != '\n')
            {
                stream.WriteByte((byte)'\n');
            }
        }

        stream.Seek(0, SeekOrigin.End);
        stream.Write(lines);

        _checkTail = false;
    }
}
