using Lanesplit.Engine.Core;
using Lanesplit.Engine.Storage;

namespace Lanesplit.Engine.Tests.Storage;

public class PreferenceValueTests
{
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
        Assert.Equal(writtenAs == "int" ? 3 : -1, store.GetInt("k", -1));
        Assert.Equal(writtenAs == "float" ? 2.5f : -1f, store.GetFloat("k", -1f));
        Assert.Equal(writtenAs == "text" ? "3" : "none", store.GetString("k", "none"));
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
