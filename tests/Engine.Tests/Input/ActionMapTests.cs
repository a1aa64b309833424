/*
 * Checks how actions are bound to keys and pad controls, and how those bindings read input and are
 * saved. The action tests share a pattern: add actions with a group number, rebind one through the
 * map and look at the effect on the others. Input is fed by hand into an InputState after
 * BeginFrame, so no device is needed.
 */
using Lanesplit.Engine.Input;

namespace Lanesplit.Engine.Tests.Input;

public sealed class ActionMapTests
{
    [Fact]
    public void BindingATakenControlSwapsWithinTheGroupAndLeavesOtherGroupsAlone()
    {
        var map = new ActionMap();
        var left = map.Add("Left", 0, InputBinding.Of(Key.Left), InputBinding.Of(PadButton.DpadLeft));
        var gas = map.Add("Gas", 0, InputBinding.Of(Key.Up), InputBinding.Of(PadButton.South));
        var menuUp = map.Add("MenuUp", 1, InputBinding.Of(Key.Up), InputBinding.Of(PadButton.DpadUp));

        // Bind returns the action that had the control, and that action takes over the key given
        // up: left gets Up, gas gets Left. MenuUp is in group 1 and keeps its own Up.
        Assert.Same(gas, map.Bind(left, InputBinding.Of(Key.Up)));
        Assert.Equal(InputBinding.Of(Key.Up), left.Key);
        Assert.Equal(InputBinding.Of(Key.Left), gas.Key);
        Assert.Equal(InputBinding.Of(Key.Up), menuUp.Key);

        // A pad control goes to the pad binding, and a free one swaps with nobody.
        Assert.Null(map.Bind(left, InputBinding.Of(PadButton.West)));
        Assert.Equal(InputBinding.Of(PadButton.West), left.Pad);
        Assert.Equal(InputBinding.Of(Key.Up), left.Key);

        var version = map.Version;
        map.ResetToDefaults();
        // The version must rise on a reset as well, so that whoever compares versions notices it.
        Assert.True(map.Version > version);
        Assert.Equal((InputBinding.Of(Key.Left), InputBinding.Of(PadButton.DpadLeft)), (left.Key, left.Pad));
        Assert.Equal(InputBinding.Of(Key.Up), gas.Key);
    }

    [Fact]
    public void AFixedExtraGivesWayWhileAnotherActionOfItsGroupHasItsControl()
    {
        var map = new ActionMap();
        // The last argument is a fixed extra key: A works for left besides the arrow key, and Bind
        // does not replace it.
        var left = map.Add("Left", 0, InputBinding.Of(Key.Left), InputBinding.None, InputBinding.Of(Key.A));
        var gas = map.Add("Gas", 0, InputBinding.Of(Key.Up), InputBinding.None);
        var input = new InputState();
        input.BeginFrame();
        input.SetKey(Key.A, true);
        Assert.True(left.IsHeld(input));

        map.Bind(gas, InputBinding.Of(Key.A));
        // A is still down, but gas now owns it in the same group, so left's extra is silent until
        // the reset frees the key.
        Assert.False(left.IsHeld(input));
        Assert.True(gas.IsHeld(input));

        map.ResetToDefaults();
        Assert.True(left.IsHeld(input));
        Assert.False(gas.IsHeld(input));
    }

    [Theory]
    [InlineData(0.0f, 0f, false)]
    [InlineData(-0.1f, 0f, false)] // inside the dead zone
    [InlineData(-0.55f, 0.4706f, false)] // past the dead zone, short of a press
    [InlineData(-1.0f, 1f, true)]
    [InlineData(0.9f, 0f, false)] // the other way
    public void AnAxisDirectionGrowsFromItsDeadZoneAndPressesPastHalfway(float axis, float value, bool pressed)
    {
        // The -1 picks the left half of the axis, and 0.15 is the dead zone. The rest is stretched
        // to 0..1: an axis of -0.55 reads (0.55 - 0.15) / 0.85 = 0.4706, just short of the halfway
        // point for a press.
        var stickLeft = InputBinding.Of(PadAxis.LeftX, -1, 0.15f);
        var input = new InputState();
        input.BeginFrame();
        input.SetPadAxis(PadAxis.LeftX, axis);

        Assert.Equal(value, stickLeft.Read(input), 3);
        Assert.Equal(pressed, stickLeft.WasPressed(input));
    }

    [Theory]
    [InlineData("J", true, false)]
    [InlineData("Digit7", true, false)]
    [InlineData("South", false, true)]
    [InlineData("LeftX-", false, true)]
    [InlineData("RightTrigger+", false, true)]
    [InlineData("", false, false)]
    [InlineData("j", false, false)]
    [InlineData("None", false, false)]
    [InlineData("Count", false, false)]
    [InlineData("999", false, false)]
    [InlineData("LeftX", false, false)]
    [InlineData("Key.J", false, false)]
    [InlineData("South+", false, false)]
    public void SavedNamesReadBackOnlyAsRealControls(string text, bool isKey, bool isPad)
    {
        // Parsing must accept exact control names only. A plain enum parse would also take a
        // number such as "999", an axis needs its sign, and a button must not have one.
        Assert.Equal(isKey, InputBinding.TryParseKey(text, out var key));
        Assert.Equal(isPad, InputBinding.TryParsePad(text, 0.15f, out var pad));
        if (isKey)
        {
            // What was read must save under the same text, or a stored binding would change on its
            // way through.
            Assert.Equal(text, key.SaveName);
        }

        if (isPad)
        {
            Assert.Equal(text, pad.SaveName);
        }
    }
}
