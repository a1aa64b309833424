/*
 * Checks what the preference store writes to disk and reads back, mostly through a PrefsFolder
 * that each test case owns and disposes. A typical test saves through one store and then opens
 * another, so values have to come from the file and not from memory. The rest cover the first
 * start, the backup made by each save, saves with nothing to write and a folder that cannot be
 * written. ReadInt also serves the other preference tests, which use it to look at a file
 * directly.
 */
using System.Globalization;
using System.Text;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Tests.Storage;

public sealed class PreferenceFileTests : IDisposable
{
    /// <summary>
    /// Values that formatting can easily spoil: negative zero, the smallest and largest magnitudes
    /// and the non-finite ones. 16777217 has no exact float, so the literal itself already rounds
    /// to 16777216.
    /// </summary>
    private static readonly float[] s_floats =
    [
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 1e-20f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    private static readonly string[] s_texts =
    [
        "", "naïve — Ünïcödé 東京 😀", "quote \" backslash \\ newline \n tab \t nul \0", "  spaces  ",
    ];

    private readonly PrefsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesComeBackExactlyAfterASaveAndALoad()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a save that followed the current culture would store
        // 0,1 and fail the check for 0.1 below.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            _folder.Save(store =>
            {
                for (var i = 0; i < s_floats.Length; i++)
                {
                    store.SetFloat("f" + i, s_floats[i]);
                }

                for (var i = 0; i < s_texts.Length; i++)
                {
                    store.SetString("s" + i, s_texts[i]);
                }

                store.SetInt("min", int.MinValue);
                store.SetInt("max", int.MaxValue);
                store.SetInt("ключ 🔑", 42);
            });
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Contains("\"v\":0.1}", File.ReadAllText(_folder.PrefsPath), StringComparison.Ordinal);
        using var loaded = _folder.Open();
        for (var i = 0; i < s_floats.Length; i++)
        {
            // The fallback 123 is not among the saved values, so a lost key cannot pass for a
            // stored one.
            var f = loaded.GetFloat("f" + i, 123f);
            if (float.IsNaN(s_floats[i]))
            {
                // Only being NaN is required, not its bit pattern. The other floats are compared
                // by bits, because -0 and 0 are equal as numbers.
                Assert.True(float.IsNaN(f));
            }
            else
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(s_floats[i]), BitConverter.SingleToInt32Bits(f));
            }
        }

        for (var i = 0; i < s_texts.Length; i++)
        {
            Assert.Equal(s_texts[i], loaded.GetString("s" + i, "absent"));
        }

        Assert.Equal(int.MinValue, loaded.GetInt("min"));
        Assert.Equal(int.MaxValue, loaded.GetInt("max"));
        Assert.Equal(42, loaded.GetInt("ключ 🔑"));
        // Has to come before the mismatched read below, which logs a report of its own.
        Assert.Equal(0, _folder.Log.WarningCount);

        // The type came back too: read as a float the integer counts as absent (which is reported).
        Assert.Equal(0f, loaded.GetFloat("min"));
    }

    [Fact]
    public void BrokenTextCostsNoOtherValue()
    {
        _folder.Save(store =>
        {
            store.SetInt("good", 1);
            store.SetString("lone surrogate value", "a\uD800b");
            store.SetInt("lone surrogate key \uDC00", 2);
        });

        using var loaded = _folder.Open();
        Assert.Equal(1, loaded.GetInt("good"));
        // A broken value is kept with U+FFFD in place of the lone surrogate, while a broken key is
        // dropped with its value. The warning counts only the key.
        Assert.Equal("a\uFFFDb", loaded.GetString("lone surrogate value"));
        Assert.False(loaded.HasKey("lone surrogate key \uDC00"));
        Assert.True(_folder.HasWarning("prefs: 1 key(s) with broken text"));
    }

    [Fact]
    public void AFreshInstallStartsEmptyAndSaysSo()
    {
        using var store = _folder.Open();

        Assert.False(store.HasKey("n"));
        Assert.True(_folder.Log.Contains($"prefs: no saved preferences at {_folder.PrefsPath}, starting fresh", LogLevel.Info));
        Assert.Equal(0, _folder.Log.WarningCount);
    }

    [Fact]
    public void EachSaveKeepsThePreviousFileAsTheBackup()
    {
        _folder.Save(s => s.SetInt("n", 1));
        // The first save has no earlier file to keep. The second then backs up 1 and the third
        // backs up 2.
        Assert.False(File.Exists(_folder.BackupPath));

        _folder.Save(s => s.SetInt("n", 2));
        _folder.Save(s => s.SetInt("n", 3));

        Assert.Equal(3, ReadInt(_folder.PrefsPath, "n"));
        Assert.Equal(2, ReadInt(_folder.BackupPath, "n"));
        Assert.False(File.Exists(_folder.TempPath));
    }

    [Fact]
    public void AStoreWithNothingChangedWritesNoFile()
    {
        using (var store = _folder.Open())
        {
            _ = store.GetInt("n");
            // Even an immediate save followed by a close must not create a file when values were
            // only read.
            store.SaveSoon(immediately: true);
            store.Close();
        }

        Assert.False(File.Exists(_folder.PrefsPath));
    }

    [Fact]
    public async Task AnUnwritableFolderKeepsTheStoreWorkingInMemory()
    {
        // A file where the folder should be: creating or writing inside it fails even for root.
        var blocker = Path.Combine(_folder.Directory, "blocker");
        File.WriteAllText(blocker, "not a folder");
        using var store = new Lanesplit.Engine.Storage.PreferenceStore(Path.Combine(blocker, "prefs.json"), _folder.Log);

        store.SetInt("n", 5);
        store.SaveSoon(immediately: true);
        // The wait must also end when the save fails. The second change then gives Close something
        // to save, so a second failure is provoked.
        await store.WhenSaved();
        store.SetInt("n", 6);
        store.Close();

        Assert.Equal(6, store.GetInt("n"));
        var errors = _folder.Log.Captured.Where(e => e.Level == LogLevel.Error).ToList();
        // Repeated failures are logged once, not once for each attempt.
        Assert.Single(errors);
        Assert.StartsWith("prefs: cannot save ", errors[0].Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Parses the file without opening a store, so looking at it cannot trigger recovery or move
    /// files. Unparsable bytes fail the test with the parser's reason; a missing key gives -1.
    /// </summary>
    internal static int ReadInt(string path, string key)
    {
        Assert.True(
            Lanesplit.Engine.Storage.PrefsFormat.TryParse(File.ReadAllBytes(path), out var values, out _, out var reason),
            reason);
        return values.TryGetValue(key, out var v) ? v.Int : -1;
    }

    internal static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
