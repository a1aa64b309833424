using System.Globalization;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Storage;

/// <summary>
/// Typed key-value preferences: integers, floats and texts with defaults and a presence test. Reads see writes at
/// once; a key read as another type than it was written counts as absent (the read gives its default, and the first
/// such read of each key logs a warning). The stored value is left as it is.
/// <para>Persistence: the values live in one file (DATA/prefs.json). A change is saved about half a second after the
/// frame that first saw it, at every scene load and at quit. The snapshot is taken on the main thread and written on
/// a background task to a temporary file that is flushed to the disk and then renamed over the old file, which is
/// kept as prefs.json.bak, so a crash at any moment leaves either the old or the new file whole.</para>
/// <para>Loading never fails: a damaged file is kept aside as prefs.json.corrupt-&lt;time&gt; and the store falls back
/// to the .bak, then to defaults. An unwritable folder leaves the store working in memory.</para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>Seconds between the frame that first sees a change and the save; bursts of changes share one save.</summary>
    internal const double SaveDelay = 0.5;

    /// <summary>Seconds before a failed save is tried again.</summary>
    internal const double RetryDelay = 5.0;

    private static readonly TimeSpan s_closeWait = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private readonly TimeProvider _clock;

    // Main-thread state.
    private bool _changed;
    private double _saveDueAt = double.NaN;
    private long _generation;
    private bool _closed;

    // Shared with the writer task.
    private readonly Lock _queueGate = new();
    private Snapshot? _pending;
    private Task _writer = Task.CompletedTask;
    private bool _writerRunning;
    private long _writtenGeneration;
    private volatile bool _writeFailed;

    // Held for the whole of one file write, so two writes never overlap.
    private readonly Lock _fileGate = new();
    private bool _mainTrusted;
    private bool _failureReported;
    private bool _skippedKeysReported;

    // Main thread: keys already reported as holding another type than a read asked for.
    private HashSet<string>? _wrongTypeReported;

    // The values as a scratch session found them; null outside one.
    private Dictionary<string, PrefValue>? _scratchSaved;

    /// <param name="path">The prefs file, or null to keep everything in memory.</param>
    /// <param name="log">Where load and save problems are reported.</param>
    /// <param name="clock">Names the files kept aside; the log's clock when not given.</param>
    public PreferenceStore(string? path, Log log, TimeProvider? clock = null)
    {
        _log = log;
        _clock = clock ?? log.Clock;
        _path = path == null ? null : Path.GetFullPath(path);
        if (_path != null)
        {
            Load();
        }
    }

    public string? FilePath => _path;

    internal string? BackupPath => _path == null ? null : _path + ".bak";

    internal string? TempPath => _path == null ? null : _path + ".tmp";

    /// <summary>Generation of the newest snapshot taken (the one a save in progress writes).</summary>
    internal long Generation => _generation;

    /// <summary>Generation of the newest snapshot that reached the file.</summary>
    internal long WrittenGeneration => Interlocked.Read(ref _writtenGeneration);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var v) ? v.Int : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.OfInt(value));

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var v) ? v.Float : defaultValue;

    /// <summary>The key's float, when it holds one; a key of another type counts as absent, as in <see cref="GetFloat"/>.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        var found = TryGet(key, PrefKind.Float, out var v);
        value = v.Float;
        return found;
    }

    public void SetFloat(string key, float value) => Set(key, PrefValue.OfFloat(value));

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.Text, out var v) ? v.Text! : defaultValue;

    public void SetString(string key, string value) => Set(key, PrefValue.OfText(value ?? string.Empty));

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Whether a scratch session is on: changes are kept in memory only and undone at its end.</summary>
    public bool InScratch => _scratchSaved != null;

    /// <summary>
    /// Starts a scratch session (a replay plays with the saved values but must leave them as they were): what is
    /// unsaved goes to the file first, then values change as usual but nothing reaches the file until
    /// <see cref="EndScratch"/> puts every value back.
    /// </summary>
    public void BeginScratch()
    {
        if (_scratchSaved != null)
        {
            return;
        }

        SaveSoon(immediately: true);
        _scratchSaved = new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);
    }

    /// <summary>Ends a scratch session: every value is as it was when it began, and nothing of it is saved.</summary>
    public void EndScratch()
    {
        if (_scratchSaved is not { } saved)
        {
            return;
        }

        _scratchSaved = null;
        _values.Clear();
        foreach (var (key, value) in saved)
        {
            _values[key] = value;
        }

        _changed = false;
        _saveDueAt = double.NaN;
    }

    /// <summary>Called by the engine at the end of every frame with the real time in seconds.</summary>
    internal void OnFrame(double realTime)
    {
        if (_path == null || _closed || _scratchSaved != null)
        {
            return;
        }

        if (_writeFailed && !_changed)
        {
            _writeFailed = false;
            _changed = true;
            _saveDueAt = realTime + RetryDelay;
        }

        if (!_changed)
        {
            return;
        }

        // The clock moving backwards would otherwise hold the save off for as long as it jumped.
        if (double.IsNaN(_saveDueAt) || _saveDueAt - realTime > RetryDelay)
        {
            _saveDueAt = realTime + SaveDelay;
        }

        if (realTime >= _saveDueAt)
        {
            QueueSnapshot();
        }
    }

    /// <summary>Saves unsaved changes: now (in the background) when <paramref name="immediately"/>, else after the delay.</summary>
    internal void SaveSoon(bool immediately)
    {
        if (_path == null || _closed || _scratchSaved != null)
        {
            return;
        }

        if (!immediately)
        {
            MarkChanged();
            return;
        }

        if (_changed || _writeFailed)
        {
            _writeFailed = false;
            QueueSnapshot();
        }
    }

    /// <summary>Waits for a save in progress, then writes the final values on the calling thread. Called at quit.</summary>
    internal void Close()
    {
        EndScratch();
        if (_path == null)
        {
            _closed = true;
            return;
        }

        _closed = true;
        Task running;
        lock (_queueGate)
        {
            // The final snapshot supersedes anything still queued.
            _pending = null;
            running = _writer;
        }

        if (!running.Wait(s_closeWait))
        {
            _log.Error("prefs: a save is still running at quit; the last changes are not saved");
            return;
        }

        if (_changed || WrittenGeneration != _generation)
        {
            Write(TakeSnapshot());
        }
    }

    /// <summary>Completes when every save asked for so far has been written (or has failed).</summary>
    internal Task WhenSaved()
    {
        lock (_queueGate)
        {
            return _writer;
        }
    }

    public void Dispose()
    {
        if (!_closed)
        {
            Close();
        }
    }

    private bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        if (!_values.TryGetValue(key, out value))
        {
            return false;
        }

        if (value.Kind == kind)
        {
            return true;
        }

        // Read every frame by some callers: the set makes it one line per key, and a repeat neither logs nor allocates.
        _wrongTypeReported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_wrongTypeReported.Add(key))
        {
            _log.Warning($"prefs: \"{key}\" holds {KindName(value.Kind)}, not {KindName(kind)}; it is read as absent");
        }

        value = default;
        return false;
    }

    private static string KindName(PrefKind kind) => kind switch
    {
        PrefKind.Int => "an integer",
        PrefKind.Float => "a float",
        _ => "a text",
    };

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _values[key] = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        if (!_changed)
        {
            _changed = true;
            _saveDueAt = double.NaN;
        }
    }

    private Snapshot TakeSnapshot()
    {
        _changed = false;
        _saveDueAt = double.NaN;
        return new Snapshot(++_generation, PrefsFormat.Sorted(_values));
    }

    private void QueueSnapshot()
    {
        var snapshot = TakeSnapshot();
        lock (_queueGate)
        {
            _pending = snapshot;
            if (_writerRunning)
            {
                return;
            }

            _writerRunning = true;
            _writer = Task.Run(WriteQueued);
        }
    }

    private void WriteQueued()
    {
        while (true)
        {
            Snapshot snapshot;
            lock (_queueGate)
            {
                if (_pending == null)
                {
                    _writerRunning = false;
                    return;
                }

                snapshot = _pending;
                _pending = null;
            }

            Write(snapshot);
        }
    }

    private void Write(Snapshot snapshot)
    {
        lock (_fileGate)
        {
            try
            {
                var bytes = PrefsFormat.Serialize(snapshot.Generation, WellFormed(snapshot.Entries));
                WriteFile(bytes);
                _mainTrusted = true;
                Interlocked.Exchange(ref _writtenGeneration, snapshot.Generation);
                _writeFailed = false;
                if (_failureReported)
                {
                    _failureReported = false;
                    _log.Info("prefs: saving works again");
                }
            }
            catch (Exception e)
            {
                _writeFailed = true;
                if (!_failureReported)
                {
                    _failureReported = true;
                    _log.Error($"prefs: cannot save {_path}: {e.Message}");
                }
            }
        }
    }

    private void WriteFile(byte[] bytes)
    {
        var path = _path!;
        var temp = TempPath!;
        var backup = BackupPath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);

            // A plain Flush leaves the bytes in the OS cache; the rename below must not reach the disk before them.
            stream.Flush(flushToDisk: true);
        }

        // The old file becomes the backup only when it is one we trust: a damaged file that could not be moved
        // aside must not push a good backup out.
        if (!_mainTrusted || !File.Exists(path))
        {
            File.Move(temp, path, overwrite: true);
            return;
        }

        try
        {
            File.Replace(temp, path, backup, ignoreMetadataErrors: true);
        }
        catch (Exception e) when (e is IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            // File systems without hard links cannot replace with a backup. Remove the backup name first: after a
            // half-done replace it may be a second name of the live file, and copying onto it would empty both.
            File.Delete(backup);
            File.Copy(path, backup);
            File.Move(temp, path, overwrite: true);
        }
    }

    private KeyValuePair<string, PrefValue>[] WellFormed(KeyValuePair<string, PrefValue>[] entries)
    {
        var bad = 0;
        foreach (var e in entries)
        {
            if (!PrefsFormat.IsWellFormed(e.Key))
            {
                bad++;
            }
        }

        if (bad == 0)
        {
            return entries;
        }

        if (!_skippedKeysReported)
        {
            _skippedKeysReported = true;
            _log.Warning($"prefs: {bad} key(s) with broken text are kept in memory only");
        }

        var kept = new KeyValuePair<string, PrefValue>[entries.Length - bad];
        var n = 0;
        foreach (var e in entries)
        {
            if (PrefsFormat.IsWellFormed(e.Key))
            {
                kept[n++] = e;
            }
        }

        return kept;
    }

    private void Load()
    {
        var path = _path!;
        RemoveUnfinishedSave();
        var main = ReadFile(path);
        if (main.State == FileState.Good)
        {
            Adopt(main);
            _mainTrusted = true;
            return;
        }

        if (main.State == FileState.Bad)
        {
            KeepAside(path, main.Reason);
        }

        var backupPath = BackupPath!;
        var backup = ReadFile(backupPath);
        if (backup.State == FileState.Good)
        {
            Adopt(backup);
            _log.Warning($"prefs: restored the previous save from {Path.GetFileName(backupPath)}");
            return;
        }

        if (backup.State == FileState.Bad)
        {
            // Moved aside too, so that the first save of the defaults does not become the backup on top of it.
            KeepAside(backupPath, backup.Reason);
        }

        if (main.State == FileState.Missing && backup.State == FileState.Missing)
        {
            _log.Info($"prefs: no saved preferences at {path}, starting fresh");
        }
        else
        {
            _log.Warning("prefs: no good saved preferences, starting from defaults");
        }
    }

    private void Adopt(FileRead read)
    {
        foreach (var (key, value) in read.Values!)
        {
            _values[key] = value;
        }

        _generation = read.Generation;
        Interlocked.Exchange(ref _writtenGeneration, read.Generation);
    }

    private void RemoveUnfinishedSave()
    {
        var temp = TempPath!;
        try
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
                _log.Info($"prefs: removed an unfinished save {Path.GetFileName(temp)}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next save truncates it.
        }
    }

    private static FileRead ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return Directory.Exists(path) ? FileRead.Bad("a folder, not a file") : FileRead.Missing;
            }

            if (PrefsFormat.TooLarge(info.Length))
            {
                return FileRead.Bad("too large");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return FileRead.Bad("unreadable: " + e.Message);
        }

        return PrefsFormat.TryParse(bytes, out var values, out var generation, out var reason)
            ? new FileRead(FileState.Good, values, generation, "")
            : FileRead.Bad(reason);
    }

    private void KeepAside(string path, string reason)
    {
        var name = Path.GetFileName(path);
        var stamp = _clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (var i = 2; File.Exists(target) || Directory.Exists(target); i++)
        {
            target = path + ".corrupt-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            // A folder in the file's place is moved as a folder: File.Move cannot, and every later save would fail onto it.
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }

            _log.Warning($"prefs: {name} is damaged ({reason}); kept aside as {Path.GetFileName(target)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"prefs: {name} is damaged ({reason}) and could not be moved aside: {e.Message}");
        }
    }

    private sealed record Snapshot(long Generation, KeyValuePair<string, PrefValue>[] Entries);

    private enum FileState
    {
        Missing,
        Good,
        Bad,
    }

    private readonly record struct FileRead(FileState State, Dictionary<string, PrefValue>? Values, long Generation, string Reason)
    {
        public static FileRead Missing => new(FileState.Missing, null, 0, "");

        public static FileRead Bad(string reason) => new(FileState.Bad, null, 0, reason);
    }
}
