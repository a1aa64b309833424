/*
 * Pins the exact preference key strings for each mode and vehicle, because a changed string would
 * no longer find values saved under the old one; modes 4 and -1 match no mode and give null for
 * both keys.
 */
using Lanesplit.Game.Save;

namespace Lanesplit.Tests.Save;

public class SaveKeysTests
{
    [Theory]
    [InlineData(0, "bestScoreOneWay", "unlockedMod1Levels")]
    [InlineData(1, "bestScoreTwoWay", null)]
    [InlineData(2, "bestScoreTimeAttack", "unlockedMod2Levels")]
    [InlineData(3, "bestScoreBomb", null)]
    [InlineData(4, null, null)]
    [InlineData(-1, null, null)]
    public void EachModeHasItsOwnKeys(int mode, string? bestScore, string? unlockedLevels)
    {
        Assert.Equal(bestScore, SaveKeys.BestScoreOfMode(mode));
        Assert.Equal(unlockedLevels, SaveKeys.UnlockedLevelsOfMode(mode));
    }

    [Fact]
    public void AVehiclesOwnedKeyIsItsObjectNameFollowedByOwned() =>
        Assert.Equal("Bike 3Owned", SaveKeys.Owned("Bike 3"));
}
