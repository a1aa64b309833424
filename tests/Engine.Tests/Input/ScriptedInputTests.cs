/*
 * Drives a ScriptedInput with random holds, releases, taps, pad buttons and axis values, and
 * checks the InputState it fills against a second one set control by control from plain arrays.
 * The arrays are the model: each call on the script has its matching write there, so a new kind of
 * action needs both. A second test covers taps and out-of-range keys with fixed calls. In both,
 * BeginFrame comes before the frame's controls are set.
 */
using Lanesplit.Engine.Input;

namespace Lanesplit.Engine.Tests.Input;

/// <summary>
/// A script hands the input state every key, button and axis each frame, as setting each control in turn would:
/// the same keys down, the same presses, and the same device last used.
/// </summary>
public sealed class ScriptedInputTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AFrameOfScriptReadsAsEachControlSetInTurn(int seed)
    {
        var random = new Random(seed);
        var script = new ScriptedInput();
        var scripted = new InputState();
        var byHand = new InputState();
        // Indexed by enum value, hence sized by Count. These three carry over from frame to frame,
        // as the script's holds do.
        var held = new bool[(int)Key.Count];
        var heldPad = new bool[(int)PadButton.Count];
        var axes = new float[(int)PadAxis.Count];
        for (var frame = 0; frame < 400; frame++)
        {
            // New each frame, so a tap counts for one frame only. A Release after a Tap of the
            // same key leaves its entry set, so the key is still expected down.
            var tapped = new bool[(int)Key.Count];
            // Up to three actions a frame; a frame with none checks that what was held stays held.
            for (var n = random.Next(4); n > 0; n--)
            {
                var key = (Key)random.Next(1, (int)Key.Count);
                switch (random.Next(5))
                {
                    case 0:
                        script.Hold(key);
                        held[(int)key] = true;
                        break;
                    case 1:
                        script.Release(key);
                        held[(int)key] = false;
                        break;
                    case 2:
                        script.Tap(key);
                        tapped[(int)key] = true;
                        break;
                    case 3:
                        var button = (PadButton)random.Next(1, (int)PadButton.Count);
                        var down = random.Next(2) == 0;
                        if (down)
                        {
                            script.Hold(button);
                        }
                        else
                        {
                            script.Release(button);
                        }

                        heldPad[(int)button] = down;
                        break;
                    default:
                        var axis = random.Next((int)PadAxis.Count);
                        // A draw of 0 to 4 becomes -1, -0.5, 0, 0.5 or 1.
                        axes[axis] = (random.Next(5) - 2) * 0.5f;
                        script.SetAxis((PadAxis)axis, axes[axis]);
                        break;
                }
            }

            // Something else (a built-in rider) pressed a key in both during the last frame: the script's state wins.
            var stray = (Key)random.Next(1, (int)Key.Count);
            scripted.SetKey(stray, true);
            byHand.SetKey(stray, true);

            scripted.BeginFrame();
            script.ApplyTo(scripted);

            byHand.BeginFrame();
            // Up keys are set too, which lets go of the stray key unless the script holds or taps
            // it.
            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                byHand.SetKey(k, held[(int)k] || tapped[(int)k]);
            }

            for (var b = PadButton.None + 1; b < PadButton.Count; b++)
            {
                byHand.SetPadButton(b, heldPad[(int)b]);
            }

            for (var a = 0; a < axes.Length; a++)
            {
                byHand.SetPadAxis((PadAxis)a, axes[a]);
            }

            byHand.PointerPosition = default;
            byHand.SetPointer(false);

            Assert.Equal(byHand.LastDevice, scripted.LastDevice);
            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                Assert.Equal(byHand.IsDown(k), scripted.IsDown(k));
                Assert.Equal(byHand.WasPressed(k), scripted.WasPressed(k));
            }

            for (var b = PadButton.None + 1; b < PadButton.Count; b++)
            {
                Assert.Equal(byHand.IsDown(b), scripted.IsDown(b));
            }
        }
    }

    [Fact]
    public void ATapLastsOneFrameAndKeysOutsideTheSetAreIgnored()
    {
        var script = new ScriptedInput();
        var input = new InputState();
        // Values at the ends of the key range and beyond; the test fails if one of these calls
        // throws.
        foreach (var key in (ReadOnlySpan<Key>)[Key.None, Key.Count, (Key)(-1), (Key)500])
        {
            script.Hold(key);
            script.Tap(key);
            script.Release(key);
        }

        script.Hold((PadButton)99);
        // Held and tapped at once: the first frame uses up the tap, so the Release before the
        // second frame is enough to bring the key up.
        script.Hold(Key.Up);
        script.Tap(Key.Up);
        script.Tap(Key.Space);
        Frame(script, input);
        Assert.True(input.IsDown(Key.Up));
        Assert.True(input.WasPressed(Key.Space));

        // A key released while its tap is pending still shows for the tap's frame.
        script.Tap(Key.Enter);
        script.Release(Key.Up);
        script.Hold(Key.Enter);
        script.Release(Key.Enter);
        Frame(script, input);
        Assert.False(input.IsDown(Key.Up));
        Assert.False(input.IsDown(Key.Space));
        Assert.True(input.WasPressed(Key.Enter));

        // No calls since the last frame: Enter's tap is spent, so the key goes up here.
        Frame(script, input);
        Assert.False(input.IsDown(Key.Enter));
        Assert.True(input.WasReleased(Key.Enter));
    }

    /// <summary>
    /// BeginFrame goes first, so that what ApplyTo sets counts as this frame's presses and
    /// releases.
    /// </summary>
    private static void Frame(ScriptedInput script, InputState input)
    {
        input.BeginFrame();
        script.ApplyTo(input);
    }
}
