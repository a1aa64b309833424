/*
 * Polls raylib for the keyboard, gamepad, touch and mouse state and writes it into the InputState
 * the caller passes to Read. Two static tables, filled once when the type initialises, translate
 * engine keys and pad buttons to raylib's, with the engine enum value as the index. Read walks
 * both tables, then handles sticks, triggers and the pointer. KeyFor and ButtonFor give other code
 * in the assembly the same lookup.
 */
using System.Numerics;
using Lanesplit.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanesplit.Engine.Raylib;

/// <summary>Copies raylib's keyboard, first gamepad and mouse into the engine's input state once a frame.</summary>
internal sealed class RaylibInput
{
    private const int Pad = 0;
    private static readonly KeyboardKey[] _keys = BuildKeyTable();
    private static readonly GamepadButton[] _buttons = BuildButtonTable();

    public void Read(InputState input)
    {
        // Starts at 1, so the engine key with value 0 is never set here. A key that BuildKeyTable
        // leaves out holds KeyboardKey.Null and is reported as up.
        for (var k = 1; k < _keys.Length; k++)
        {
            // A tap shorter than a frame still counts as down for this one frame, so it is never lost.
            input.SetKey((Key)k, _keys[k] != KeyboardKey.Null && (IsKeyDown(_keys[k]) || IsKeyPressed(_keys[k])));
        }

        // Asked once, so the pad values below agree with each other. Without a pad they are still
        // written, as false or 0, so a button held while the pad is unplugged does not stay down.
        var pad = IsGamepadAvailable(Pad);
        input.GamepadConnected = pad;
        for (var b = 1; b < _buttons.Length; b++)
        {
            input.SetPadButton((PadButton)b, pad && IsGamepadButtonDown(Pad, _buttons[b]));
        }

        input.SetPadAxis(PadAxis.LeftX, pad ? GetGamepadAxisMovement(Pad, GamepadAxis.LeftX) : 0f);
        input.SetPadAxis(PadAxis.LeftY, pad ? GetGamepadAxisMovement(Pad, GamepadAxis.LeftY) : 0f);
        input.SetPadAxis(PadAxis.RightX, pad ? GetGamepadAxisMovement(Pad, GamepadAxis.RightX) : 0f);
        input.SetPadAxis(PadAxis.RightY, pad ? GetGamepadAxisMovement(Pad, GamepadAxis.RightY) : 0f);

        // raylib reports triggers as -1 at rest to 1 pressed; the engine's triggers run 0..1.
        input.SetPadAxis(PadAxis.LeftTrigger, pad ? Trigger(GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger)) : 0f);
        input.SetPadAxis(PadAxis.RightTrigger, pad ? Trigger(GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger)) : 0f);

        // The mouse arrives in screen coordinates; on a high-density display the framebuffer has more pixels.
        var mouse = GetMousePosition();
        // At least 1, so a window with no size cannot cause a division by zero in the scale.
        var screenW = Math.Max(1, GetScreenWidth());
        var screenH = Math.Max(1, GetScreenHeight());
        // For example, a screen 800 wide with a framebuffer 1600 wide gives a scale of 2, and a
        // mouse at x = 100 becomes 200.
        var scale = new Vector2(GetRenderWidth() / (float)screenW, GetRenderHeight() / (float)screenH);
        // A touch takes precedence over the mouse: it supplies the position and counts as a press
        // by itself.
        var touching = GetTouchPointCount() > 0;
        input.PointerPosition = (touching ? GetTouchPosition(0) : mouse) * scale;
        input.SetPointer(touching || IsMouseButtonDown(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Left));
        input.ScrollDelta = GetMouseWheelMove();
    }

    /// <summary>
    /// Indexes without a range check of its own, so a value outside the table throws. An unmapped
    /// key gives KeyboardKey.Null.
    /// </summary>
    internal static KeyboardKey KeyFor(Key key) => _keys[(int)key];

    internal static GamepadButton ButtonFor(PadButton button) => _buttons[(int)button];

    /// <summary>
    /// Maps -1 to 0, 0 to 0.5 and 1 to 1; the clamp catches readings slightly outside that range.
    /// </summary>
    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static KeyboardKey[] BuildKeyTable()
    {
        var table = new KeyboardKey[(int)Key.Count];
        // The offset from the first letter carries over, so Key.C, two past Key.A, becomes
        // KeyboardKey.A + 2. This and the next two loops need both enums to keep these runs
        // unbroken and in the same order.
        for (var k = Key.A; k <= Key.Z; k++)
        {
            table[(int)k] = KeyboardKey.A + (k - Key.A);
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            table[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            table[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }

        table[(int)Key.Left] = KeyboardKey.Left;
        table[(int)Key.Right] = KeyboardKey.Right;
        table[(int)Key.Up] = KeyboardKey.Up;
        table[(int)Key.Down] = KeyboardKey.Down;
        table[(int)Key.Space] = KeyboardKey.Space;
        table[(int)Key.Enter] = KeyboardKey.Enter;
        table[(int)Key.Escape] = KeyboardKey.Escape;
        table[(int)Key.Tab] = KeyboardKey.Tab;
        table[(int)Key.Backspace] = KeyboardKey.Backspace;
        table[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        table[(int)Key.RightShift] = KeyboardKey.RightShift;
        table[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        table[(int)Key.RightControl] = KeyboardKey.RightControl;
        table[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        table[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return table;
    }

    /// <summary>
    /// Buttons are matched by their position on the pad, so South is the lowest of the right-hand
    /// cluster. LeftTrigger1 and RightTrigger1 are raylib's names for the shoulder buttons; the
    /// analogue triggers are read as axes in Read.
    /// </summary>
    private static GamepadButton[] BuildButtonTable()
    {
        var table = new GamepadButton[(int)PadButton.Count];
        table[(int)PadButton.South] = GamepadButton.RightFaceDown;
        table[(int)PadButton.East] = GamepadButton.RightFaceRight;
        table[(int)PadButton.West] = GamepadButton.RightFaceLeft;
        table[(int)PadButton.North] = GamepadButton.RightFaceUp;
        table[(int)PadButton.DpadUp] = GamepadButton.LeftFaceUp;
        table[(int)PadButton.DpadDown] = GamepadButton.LeftFaceDown;
        table[(int)PadButton.DpadLeft] = GamepadButton.LeftFaceLeft;
        table[(int)PadButton.DpadRight] = GamepadButton.LeftFaceRight;
        table[(int)PadButton.LeftShoulder] = GamepadButton.LeftTrigger1;
        table[(int)PadButton.RightShoulder] = GamepadButton.RightTrigger1;
        table[(int)PadButton.Select] = GamepadButton.MiddleLeft;
        table[(int)PadButton.Start] = GamepadButton.MiddleRight;
        return table;
    }
}
