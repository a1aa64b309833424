/*
 * Proves that rebound controls outlive a restart by opening two hosts in turn on one data
 * directory. The first binds four controls through the map and writes four unusable values
 * straight into the preferences; the second reads the lot, and its actions, warnings and steering
 * are checked. Dispose removes the directory afterwards.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Hosting;
using Lanesplit.Engine.Input;
using Lanesplit.Game.Input;
using Lanesplit.Game.Save;

namespace Lanesplit.Tests.Controls;

[Collection("Game")]
public sealed class BindingStoreTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps saved files of other runs out.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-bindings-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void RebindingsSurviveARestartAndADamagedValueFallsBackToItsDefaultWithAWarning()
    {
        // The first host is disposed at the end of this block, before the second opens the same
        // directory, so the values must be on disk by then.
        using (var first = Host())
        {
            var c = GameControls.Of(first.Engine);
            c.Map.Bind(c.SteerLeft, InputBinding.Of(Key.J));
            c.Map.Bind(c.SteerRight, InputBinding.Of(Key.L));
            c.Map.Bind(c.Throttle, InputBinding.Of(PadButton.RightShoulder));
            c.Map.Bind(c.Brake, InputBinding.Of(Key.K));

            var prefs = first.Engine.Prefs;
            // Written past the map, so loading has to catch them. This one replaces the K bound
            // just above, which is why Brake is expected back on Down and not on K.
            prefs.SetString(SaveKeys.BindKey("Brake"), "Banana");
            prefs.SetString(SaveKeys.BindPad("HighBeam"), "RightTrigger");
            prefs.SetString(SaveKeys.BindKey("Camera"), "Escape");
            prefs.SetString(SaveKeys.BindKey("Pause"), "P");
        }

        using var second = Host();
        var read = GameControls.Of(second.Engine);
        Assert.Equal("J", second.Engine.Prefs.GetString("Bind_SteerLeft_Key"));
        Assert.Equal(InputBinding.Of(Key.J), read.SteerLeft.Key);
        Assert.Equal(InputBinding.Of(Key.L), read.SteerRight.Key);
        Assert.Equal(InputBinding.Of(PadButton.RightShoulder), read.Throttle.Pad);

        // Not a key, not a pad control, a key never bound, a key that cannot change: each keeps its default.
        Assert.Equal(InputBinding.Of(Key.Down), read.Brake.Key);
        Assert.Equal(InputBinding.Of(PadButton.North), read.HighBeam.Pad);
        Assert.Equal(InputBinding.Of(Key.V), read.Camera.Key);
        Assert.Equal(Key.Escape, GameControls.Shown(read.Pause, InputDevice.Keyboard).Key);
        var warnings = second.Engine.Log.Captured.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith("saved binding ", StringComparison.Ordinal)).ToList();
        // One warning for each of the four bad values, and none for the good bindings.
        Assert.Equal(4, warnings.Count);
        Assert.Contains(warnings, w => w.Text.Contains("Bind_Brake_Key = \"Banana\"", StringComparison.Ordinal));

        // The steering keys read through the actions.
        second.Input.Hold(Key.J);
        second.Step();
        Assert.Equal(-1f, read.Steer(second.Engine.Input));
        second.Input.Release(Key.J);
        // The arrow was given up for J, so holding it must steer nowhere: 0, where J gave -1.
        second.Input.Hold(Key.Left);
        second.Step();
        Assert.Equal(0f, read.Steer(second.Engine.Input));
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private GameHarness Host() => new(new HeadlessOptions { DataDirectory = _dir, LogToStderr = false, LogToFile = false });
}
