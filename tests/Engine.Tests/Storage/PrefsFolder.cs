using Lanesplit.Engine.Core;
using Lanesplit.Engine.Storage;

namespace Lanesplit.Engine.Tests.Storage;

/// <summary>A temporary data folder with helpers to open stores on its prefs.json and to look at the files.</summary>
internal sealed class PrefsFolder : IDisposable
{
    public PrefsFolder()
    {
        Directory = Path.Combine(Path.GetTempPath(), "lanesplit-prefs-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
    }

    public string Directory { get; }

    public string PrefsPath => Path.Combine(Directory, "prefs.json");

    public string BackupPath => PrefsPath + ".bak";

    public string TempPath => PrefsPath + ".tmp";

    public Log Log { get; } = new() { WriteToStderr = false };

    public PreferenceStore Open(TimeProvider? clock = null) => new(PrefsPath, Log, clock);

    /// <summary>Opens a store, lets <paramref name="fill"/> change it, and closes it, which writes the file.</summary>
    public void Save(Action<PreferenceStore> fill)
    {
        using var store = Open();
        fill(store);
        store.Close();
    }

    /// <summary>Names of the files kept aside as damaged, sorted.</summary>
    public string[] CorruptFiles()
    {
        var names = System.IO.Directory.GetFiles(Directory, "*.corrupt-*").Select(Path.GetFileName).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names!;
    }

    public bool HasWarning(string start) =>
        Log.Captured.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith(start, StringComparison.Ordinal));

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
