/*
 * Checks how the store recovers when its files are damaged, missing or left over from an
 * interrupted save. Most tests call SaveTwice, which leaves 2 in the main file and 1 in the
 * backup, so the number read afterwards tells which file was used. They then spoil files on disk
 * and open a new store, which does the recovery. A fake clock that stands still makes the names of
 * files kept aside predictable.
 */
using System.Text;
using Microsoft.Extensions.Time.Testing;

namespace Lanesplit.Engine.Tests.Storage;

public sealed class PreferenceRecoveryTests : IDisposable
{
    private static readonly DateTimeOffset s_now = new(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);
    /// <summary>
    /// The text form of s_now as it appears in file names; the two must change together.
    /// </summary>
    private const string Stamp = "20260304T050607Z";

    private readonly PrefsFolder _folder = new();
    private readonly FakeTimeProvider _clock = new(s_now);

    public void Dispose() => _folder.Dispose();

    /// <summary>Ways a file gets damaged; each turns the bytes of a good file into bad ones.</summary>
    public static TheoryData<string> Damages => new()
    {
        "empty", "garbage", "cut in half", "shorter but valid", "value edited", "unknown type", "future format",
    };

    /// <summary>
    /// The edits rely on the exact text the store writes. A pattern that is not found returns the
    /// good bytes unchanged, and the tests then fail because the value 2 is still loaded.
    /// </summary>
    private static byte[] Damage(string how, byte[] good)
    {
        var text = Encoding.UTF8.GetString(good);
        // Some results still parse as JSON: "value edited" turns 2 into 92, which has a valid type
        // and shape, so only a check over the content can reveal it. The last arm serves "future
        // format".
        return how switch
        {
            "empty" => [],
            "garbage" => [0x00, 0xFF, 0x13, 0x37, (byte)'{', 0xC3],
            "cut in half" => good[..(good.Length / 2)],

            // What a cut can look like after a parse: a whole, smaller document.
            "shorter but valid" => Encoding.UTF8.GetBytes(text.Replace("\"extra\":{\"t\":\"s\",\"v\":\"tail\"},", "", StringComparison.Ordinal)),
            "value edited" => Encoding.UTF8.GetBytes(text.Replace("\"t\":\"i\",\"v\":", "\"t\":\"i\",\"v\":9", StringComparison.Ordinal)),
            "unknown type" => Encoding.UTF8.GetBytes(text.Replace("\"t\":\"i\"", "\"t\":\"q\"", StringComparison.Ordinal)),
            _ => Encoding.UTF8.GetBytes(text.Replace("\"format\": 1", "\"format\": 2", StringComparison.Ordinal)),
        };
    }

    /// <summary>Main file with n = 2, backup with n = 1.</summary>
    private void SaveTwice()
    {
        _folder.Save(s =>
        {
            s.SetString("extra", "tail");
            s.SetInt("n", 1);
        });
        // The second save sets only n, yet "extra" is in both files because the store loads the
        // old values before it saves.
        _folder.Save(s => s.SetInt("n", 2));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsKeptAsideAndTheBackupIsLoaded(string how)
    {
        SaveTwice();
        var damaged = Damage(how, File.ReadAllBytes(_folder.PrefsPath));
        File.WriteAllBytes(_folder.PrefsPath, damaged);

        using var store = _folder.Open(_clock);

        Assert.Equal(1, store.GetInt("n"));
        Assert.Equal("tail", store.GetString("extra"));
        Assert.Equal(["prefs.json.corrupt-" + Stamp], _folder.CorruptFiles());
        // The bytes kept aside must be exactly the damaged ones, with nothing repaired or cut.
        Assert.Equal(damaged, File.ReadAllBytes(_folder.PrefsPath + ".corrupt-" + Stamp));
        Assert.True(_folder.HasWarning("prefs: prefs.json is damaged ("));
        Assert.True(_folder.HasWarning("prefs: restored the previous save from prefs.json.bak"));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void WithBothFilesDamagedTheStoreStartsFromDefaultsAndKeepsBothAside(string how)
    {
        SaveTwice();
        File.WriteAllBytes(_folder.PrefsPath, Damage(how, File.ReadAllBytes(_folder.PrefsPath)));
        File.WriteAllBytes(_folder.BackupPath, Damage(how, File.ReadAllBytes(_folder.BackupPath)));

        using (var store = _folder.Open(_clock))
        {
            Assert.False(store.HasKey("n"));
            store.SetInt("n", 7);
            store.Close();
        }

        // The names are compared in order, so the backup's comes first.
        Assert.Equal(["prefs.json.bak.corrupt-" + Stamp, "prefs.json.corrupt-" + Stamp], _folder.CorruptFiles());
        Assert.True(_folder.HasWarning("prefs: no good saved preferences, starting from defaults"));
        Assert.Equal(7, PreferenceFileTests.ReadInt(_folder.PrefsPath, "n"));
        // Both old files were moved away, so this save had no previous main file to turn into a
        // backup.
        Assert.False(File.Exists(_folder.BackupPath));
    }

    [Fact]
    public async Task AGoodBackupIsNotPushedOutByTheFirstSaveAfterARecovery()
    {
        SaveTwice();
        File.WriteAllText(_folder.PrefsPath, "{\"format\":1,");

        using (var store = _folder.Open(_clock))
        {
            store.SetInt("n", 5);
            store.SaveSoon(immediately: true);
            // Waiting here completes the first save, so its files can be read and the change to 6
            // becomes a save of its own.
            await store.WhenSaved();

            Assert.Equal(5, PreferenceFileTests.ReadInt(_folder.PrefsPath, "n"));
            // The main file was unusable, so the backup must still hold 1 and not a copy of the
            // broken text.
            Assert.Equal(1, PreferenceFileTests.ReadInt(_folder.BackupPath, "n"));

            // Once the new main file is known good, it is the one that becomes the backup.
            store.SetInt("n", 6);
            store.Close();
        }

        Assert.Equal(6, PreferenceFileTests.ReadInt(_folder.PrefsPath, "n"));
        Assert.Equal(5, PreferenceFileTests.ReadInt(_folder.BackupPath, "n"));
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsMovedAsideAndLaterSavesLand()
    {
        // The folder is given content, so it could not be removed by a plain, non-recursive
        // delete.
        Directory.CreateDirectory(Path.Combine(_folder.PrefsPath, "inside"));

        using (var store = _folder.Open(_clock))
        {
            store.SetInt("n", 3);
            store.Close();
            // The value stays readable after Close.
            Assert.Equal(3, store.GetInt("n"));
        }

        Assert.True(Directory.Exists(_folder.PrefsPath + ".corrupt-" + Stamp));
        Assert.True(File.Exists(_folder.PrefsPath));
        using var again = _folder.Open(_clock);
        Assert.Equal(3, again.GetInt("n"));
        Assert.Equal(0, _folder.Log.ErrorCount);
    }

    [Theory]
    [InlineData(true, "{\"format\":1,\"generation\":9,\"chec")]
    [InlineData(false, "")]
    public void AnInterruptedSaveLosesNothingSavedBefore(bool backupPresent, string tempContent)
    {
        // A save stopped after writing its temporary file (or while swapping the backup) leaves these behind.
        SaveTwice();
        if (!backupPresent)
        {
            File.Delete(_folder.BackupPath);
        }

        File.WriteAllText(_folder.TempPath, tempContent);

        using (var store = _folder.Open(_clock))
        {
            Assert.Equal(2, store.GetInt("n"));
            Assert.Equal("tail", store.GetString("extra"));
            // Opening removes the leftover temporary file and takes nothing from it: the value is
            // still the main file's 2.
            Assert.False(File.Exists(_folder.TempPath));
            store.SetInt("n", 3);
            store.Close();
        }

        Assert.Empty(_folder.CorruptFiles());
        // A leftover temporary file or a missing backup is no damage, so nothing is kept aside and
        // no warning is logged.
        Assert.Equal(0, _folder.Log.WarningCount);
        Assert.Equal(3, PreferenceFileTests.ReadInt(_folder.PrefsPath, "n"));
        // Both cases end alike: the good main file with 2 became the backup, replacing the 1 or
        // filling the gap.
        Assert.Equal(2, PreferenceFileTests.ReadInt(_folder.BackupPath, "n"));
    }

    [Fact]
    public void AMissingMainFileFallsBackToTheBackup()
    {
        SaveTwice();
        File.Delete(_folder.PrefsPath);

        using var store = _folder.Open(_clock);

        // Falling back gives the older value, and with no damaged file there is nothing to keep
        // aside.
        Assert.Equal(1, store.GetInt("n"));
        Assert.Empty(_folder.CorruptFiles());
    }

    [Fact]
    public void FilesKeptAsideAtTheSameSecondDoNotOverwriteEachOther()
    {
        File.WriteAllText(_folder.PrefsPath, "first");
        // Opening alone sets the bad file aside, so the block stays empty.
        using (_folder.Open(_clock))
        {
        }

        File.WriteAllText(_folder.PrefsPath, "second");
        using (_folder.Open(_clock))
        {
        }

        // The clock has not moved between the two, so the second name gets a "-2" suffix.
        Assert.Equal(["prefs.json.corrupt-" + Stamp, "prefs.json.corrupt-" + Stamp + "-2"], _folder.CorruptFiles());
        Assert.Equal(0, _folder.Log.ErrorCount);
    }
}
