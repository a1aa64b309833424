/*
 * Walks the engine's key and button enums and asks RaylibInput for the raylib value of each,
 * failing on a missing or a repeated one.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Raylib;
using Raylib_cs;

namespace Lanesplit.Tests.App;

/// <summary>The window reads every key and pad button the engine knows, each from its own raylib key.</summary>
public sealed class WindowInputMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var seen = new HashSet<KeyboardKey>();
        // The walk relies on enum values without gaps between None and Count, which are both left
        // out.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var raylib = RaylibInput.KeyFor(k);
            Assert.NotEqual(KeyboardKey.Null, raylib);
            Assert.True(seen.Add(raylib), $"{k} shares {raylib}");
        }

        // Two swapped keys would still all be different, so a few pairs are checked by name.
        Assert.Equal(KeyboardKey.A, RaylibInput.KeyFor(Key.A));
        Assert.Equal(KeyboardKey.Nine, RaylibInput.KeyFor(Key.Digit9));
        Assert.Equal(KeyboardKey.F12, RaylibInput.KeyFor(Key.F12));
        Assert.Equal(KeyboardKey.Escape, RaylibInput.KeyFor(Key.Escape));
    }

    [Fact]
    public void Every_pad_button_has_its_own_raylib_button()
    {
        var seen = new HashSet<GamepadButton>();
        for (var b = PadButton.None + 1; b < PadButton.Count; b++)
        {
            var raylib = RaylibInput.ButtonFor(b);
            Assert.NotEqual(GamepadButton.Unknown, raylib);
            Assert.True(seen.Add(raylib), $"{b} shares {raylib}");
        }
    }
}
