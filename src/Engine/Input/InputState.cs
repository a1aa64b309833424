using System.Numerics;

namespace Lanesplit.Engine.Input;

/// <summary>
/// What the player is pressing this frame. A host (window or script) writes the raw state at the start of each frame;
/// game code reads keys, the named axes "Horizontal" and "Vertical", the primary pointer and the gamepad.
/// </summary>
public sealed class InputState
{
    private const float StickDeadZone = 0.15f;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _previousKeys = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly bool[] _previousPad = new bool[(int)PadButton.Count];
    private readonly float[] _axes = new float[(int)PadAxis.Count];
    private bool _pointer;
    private bool _previousPointer;

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame, positive away from the player.</summary>
    public float ScrollDelta { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Called by the host before it writes this frame's state: what was held becomes last frame's.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Copy(_pad, _previousPad, _pad.Length);
        _previousPointer = _pointer;
        ScrollDelta = 0f;
    }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    public void SetPadButton(PadButton button, bool down) => _pad[(int)button] = down;

    public void SetPadAxis(PadAxis axis, float value) => _axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void SetPointer(bool down) => _pointer = down;

    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_pad);
        Array.Clear(_axes);
        _pointer = false;
    }

    public bool IsDown(Key key) => _keys[(int)key];

    public bool WasPressed(Key key) => _keys[(int)key] && !_previousKeys[(int)key];

    public bool WasReleased(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    public bool IsDown(PadButton button) => _pad[(int)button];

    public bool WasPressed(PadButton button) => _pad[(int)button] && !_previousPad[(int)button];

    public bool WasReleased(PadButton button) => !_pad[(int)button] && _previousPad[(int)button];

    public float GetPadAxis(PadAxis axis) => _axes[(int)axis];

    public bool PointerHeld => _pointer;

    public bool PointerPressed => _pointer && !_previousPointer;

    public bool PointerReleased => !_pointer && _previousPointer;

    /// <summary>
    /// A named axis in -1..1: "Horizontal" from the arrow keys, A/D and the left stick; "Vertical" from the arrow keys,
    /// W/S, the left stick and the triggers (right forward, left back). Unknown names read 0.
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Horizontal":
            {
                var keys = (IsDown(Key.Right) || IsDown(Key.D) ? 1f : 0f) - (IsDown(Key.Left) || IsDown(Key.A) ? 1f : 0f);
                var pad = DeadZone(_axes[(int)PadAxis.LeftX]) + (IsDown(PadButton.DpadRight) ? 1f : 0f) - (IsDown(PadButton.DpadLeft) ? 1f : 0f);
                return Math.Clamp(keys + pad, -1f, 1f);
            }

            case "Vertical":
            {
                var keys = (IsDown(Key.Up) || IsDown(Key.W) ? 1f : 0f) - (IsDown(Key.Down) || IsDown(Key.S) ? 1f : 0f);
                var pad = -DeadZone(_axes[(int)PadAxis.LeftY]) + Math.Max(0f, _axes[(int)PadAxis.RightTrigger]) - Math.Max(0f, _axes[(int)PadAxis.LeftTrigger]);
                return Math.Clamp(keys + pad, -1f, 1f);
            }

            default:
                return 0f;
        }
    }

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
