/*
 * Plays scene 12 for eight seconds of game time and checks the status text of the wall hit, a log
 * without errors, and at least two gate entries and crash sounds, the sign of a repeated launch.
 */
using Lanesplit.Game.Audio;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Scenes;

[Collection("Game")]
public sealed class ShowcaseTests
{
    [Fact]
    public void TheBoxPassesTheGateHitsTheWallAndIsLaunchedAgain()
    {
        using var host = new GameHarness();
        host.Engine.Scenes.LoadNow(12);
        host.RunFor(8f);

        var gate = host.Engine.FindObjectOfType<ShowcaseGate>()!;
        var status = host.Engine.Find("Status")!.GetComponent<Lanesplit.Engine.Ui.Label>()!;
        Assert.True(gate.Entries >= 2, $"gate entries {gate.Entries}");
        Assert.Contains("hit Wall at 8.0 m/s, normal (0, 0, -1)", status.Text, StringComparison.Ordinal);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
        Assert.True(host.Engine.Audio.Recorder!.CountPlayed(GameSounds.Crash.Name) >= 2);
    }
}
