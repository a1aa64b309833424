/*
 * Checks that number texts from the cache match invariant-culture formatting and come back as one
 * shared string, and that outside the cache TryFixed gives null while Of still writes whole
 * numbers.
 */
using System.Globalization;
using Lanesplit.Engine.Ui;

namespace Lanesplit.Engine.Tests.Ui;

public sealed class NumberTextTests
{
    [Theory]
    [InlineData(0f, "F0")]
    [InlineData(87.4f, "F0")]
    [InlineData(9999.4f, "F0")]
    [InlineData(12.34f, "F1")]
    [InlineData(0.05f, "F1")]
    [InlineData(999.94f, "F1")]
    [InlineData(1.005f, "F2")]
    [InlineData(0.56f, "F2")]
    [InlineData(99.99f, "F2")]
    public void CachedTextsReadLikeTheFormattedNumber(float value, string format)
    {
        var expected = value.ToString(format, CultureInfo.InvariantCulture);
        Assert.Equal(expected, NumberText.TryFixed(value, format));
        // Compares references, so building an equal string anew on a call would fail.
        Assert.Same(NumberText.TryFixed(value, format), NumberText.TryFixed(value, format));
    }

    /// <summary>
    /// The limits are exclusive: 9999.4 is cached under F0 but 10,000 is not, and F1 stops at 1000.
    /// </summary>
    [Theory]
    [InlineData(-1f, "F0")]
    [InlineData(10_000f, "F0")]
    [InlineData(1000f, "F1")]
    [InlineData(float.NaN, "F1")]
    [InlineData(3f, "N2")]
    public void OutsideTheCacheNothingIsGiven(float value, string format) => Assert.Null(NumberText.TryFixed(value, format));

    [Fact]
    public void WholeNumbersOutsideTheCacheAreStillWritten()
    {
        Assert.Equal("12345", NumberText.Of(12345));
        Assert.Equal("-3", NumberText.Of(-3));
        Assert.Same(NumberText.Of(42), NumberText.Of(42));
    }
}
