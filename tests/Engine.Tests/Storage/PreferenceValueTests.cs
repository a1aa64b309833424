/*
 * Checks how a preference store treats the type of a saved value: a key answers only to the type
 * it was last written as, and a read as another type gives the caller's default. Most tests use a
 * store without a path, so no file is involved. The warning test uses a PrefsFolder instead, whose
 * stores share one log and one prefs.json, so it can count warnings and reopen what was saved.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Storage;

namespace Lanesplit.Engine.Tests.Storage;

public class PreferenceValueTests
{
    /// <summary>
    /// A null path gives the store no file to load or write, so tests built on it leave nothing
    /// behind.
    /// </summary>
    private static PreferenceStore InMemory() => new(null, new Log { WriteToStderr = false });

    [Fact]
    public void AbsentKeysReadAsTheDefaultOfTheirType()
    {
        using var store = InMemory();

        Assert.False(store.HasKey("k"));
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(0f, store.GetFloat("k"));
        Assert.Equal("", store.GetString("k"));
        Assert.Equal(7, store.GetInt("k", 7));
        Assert.Equal(0.5f, store.GetFloat("k", 0.5f));
        Assert.Equal("x", store.GetString("k", "x"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("text")]
    public void AKeyReadAsAnotherTypeReadsAsTheDefault(string writtenAs)
    {
        using var store = InMemory();
        switch (writtenAs)
        {
            case "int":
                store.SetInt("k", 3);
                break;
            case "float":
                store.SetFloat("k", 2.5f);
                break;
            default:
                store.SetString("k", "3");
                break;
        }

        Assert.True(store.HasKey("k"));
        // Nothing is converted between types: the integer 3 is not read as 3f, nor the text "3" as
        // 3. The defaults differ from the written values, so a fallback can be told from a hit.
        Assert.Equal(writtenAs == "int" ? 3 : -1, store.GetInt("k", -1));
        Assert.Equal(writtenAs == "float" ? 2.5f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(writtenAs == "text" ? "3" : "none", store.GetString("k", "none"));
    }

    [Fact]
    public void AKeyOfAnotherTypeWarnsOncePerKeyAndStaysAsSavedInTheFile()
    {
        using var folder = new PrefsFolder();
        folder.Save(s =>
        {
            s.SetInt("vol", 1);
            s.SetString("name", "x");
        });

        using (var store = folder.Open())
        {
            // Nine mismatched reads follow, six on "vol" through two methods and three on "name",
            // yet only two warnings are expected, one for each key.
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(0f, store.GetFloat("vol"));
                Assert.False(store.TryGetFloat("vol", out _));
                Assert.Equal(0, store.GetInt("name"));
            }

            Assert.Equal(1, store.GetInt("vol"));
            Assert.False(store.TryGetFloat("absent", out _));
            Assert.True(store.HasKey("vol"));
            var warnings = folder.Log.Captured.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray();
            Assert.Equal(2, warnings.Length);
            Assert.Contains("prefs: \"vol\" holds an integer, not a float; it is read as absent", warnings);
            Assert.Contains("prefs: \"name\" holds a text, not an integer; it is read as absent", warnings);
            // Changing another key gives the store something to write, so the reopened file shows
            // that "vol" survives a save as an integer.
            store.SetFloat("other", 0.5f);
            store.Close();
        }

        // Reads change nothing: the next start finds the integer as it was saved.
        using var again = folder.Open();
        Assert.Equal(1, again.GetInt("vol"));
        Assert.True(again.TryGetFloat("other", out var other) && other == 0.5f);
    }

    [Fact]
    public void AWriteReplacesTheValueAndItsType()
    {
        using var store = InMemory();
        store.SetFloat("k", 1.5f);
        store.SetInt("k", 4);

        Assert.Equal(4, store.GetInt("k"));
        Assert.Equal(0f, store.GetFloat("k"));
    }
}
