using System.Numerics;

namespace Lanesplit.Engine.Input;

/// <summary>
/// What the player is pressing this frame. A host (window or script) writes the raw state at the start of each frame;
/// game code reads it through its actions (<see cref="ActionMap"/>), and the pointer and the gamepad directly.
/// <para>Something drawn over everything (a full-screen ad) can <see cref="Capture"/> the input: until it lets go,
/// every key, button, axis, the pointer button and the wheel read as released here, so neither the game nor the
/// interface reacts, while the owner reads what the player really does through <see cref="Raw"/>. The pointer
/// position is not hidden.</para>
/// </summary>
public sealed class InputState
{
    private const float DeviceSwitchTravel = 0.5f;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _previousKeys = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly bool[] _previousPad = new bool[(int)PadButton.Count];
    private readonly float[] _axes = new float[(int)PadAxis.Count];
    private readonly float[] _previousAxes = new float[(int)PadAxis.Count];
    private bool _pointer;
    private bool _previousPointer;
    private float _scroll;

    public InputState() => Raw = new RawInput(this);

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame, positive away from the player; 0 while captured.</summary>
    public float ScrollDelta
    {
        get => CapturedBy == null ? _scroll : 0f;
        set => _scroll = value;
    }

    /// <summary>Whoever holds the input now, or null.</summary>
    public object? CapturedBy { get; private set; }

    public bool IsCaptured => CapturedBy != null;

    /// <summary>The state as the host wrote it, captured or not: for the owner of a capture.</summary>
    public RawInput Raw { get; }

    public bool GamepadConnected { get; set; }

    /// <summary>The device of the latest press: a key or the pointer is the keyboard, a button or a stick the pad.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Called by the host before it writes this frame's state: what was held becomes last frame's.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Copy(_pad, _previousPad, _pad.Length);
        Array.Copy(_axes, _previousAxes, _axes.Length);
        _previousPointer = _pointer;
        _scroll = 0f;
    }

    /// <summary>Takes the input for <paramref name="owner"/> from now on; a later owner takes it over.</summary>
    public void Capture(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        CapturedBy = owner;
    }

    /// <summary>Gives the input back, if <paramref name="owner"/> still holds it.</summary>
    public void ReleaseCapture(object owner)
    {
        if (ReferenceEquals(CapturedBy, owner))
        {
            CapturedBy = null;
        }
    }

    public void SetKey(Key key, bool down)
    {
        if (down && !_previousKeys[(int)key])
        {
            LastDevice = InputDevice.Keyboard;
        }

        _keys[(int)key] = down;
    }

    /// <summary>
    /// Every key at once, indexed by key (<see cref="Key.None"/> is not set), as <see cref="SetKey"/> of each in turn.
    /// </summary>
    internal void SetKeys(ReadOnlySpan<bool> down)
    {
        if (Copy(down, _keys, _previousKeys))
        {
            LastDevice = InputDevice.Keyboard;
        }
    }

    /// <summary>Every pad button at once, as <see cref="SetKeys"/> for keys.</summary>
    internal void SetPadButtons(ReadOnlySpan<bool> down)
    {
        if (Copy(down, _pad, _previousPad))
        {
            LastDevice = InputDevice.Gamepad;
        }
    }

    // Whether anything went down that was up last frame; most frames the new state is last frame's, which one wide
    // comparison says.
    private static bool Copy(ReadOnlySpan<bool> down, bool[] state, bool[] previous)
    {
        var from = down[1..state.Length];
        var was = previous.AsSpan(1);
        var pressed = false;
        if (!from.SequenceEqual(was))
        {
            for (var i = 0; i < from.Length; i++)
            {
                if (from[i] && !was[i])
                {
                    pressed = true;
                    break;
                }
            }
        }

        from.CopyTo(state.AsSpan(1));
        return pressed;
    }

    public void SetPadButton(PadButton button, bool down)
    {
        if (down && !_previousPad[(int)button])
        {
            LastDevice = InputDevice.Gamepad;
        }

        _pad[(int)button] = down;
    }

    public void SetPadAxis(PadAxis axis, float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (MathF.Abs(v) >= DeviceSwitchTravel && MathF.Abs(_previousAxes[(int)axis]) < DeviceSwitchTravel)
        {
            LastDevice = InputDevice.Gamepad;
        }

        _axes[(int)axis] = v;
    }

    public void SetPointer(bool down)
    {
        if (down && !_previousPointer)
        {
            LastDevice = InputDevice.Keyboard;
        }

        _pointer = down;
    }

    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_pad);
        Array.Clear(_axes);
        _pointer = false;
    }

    public bool IsDown(Key key) => CapturedBy == null && _keys[(int)key];

    public bool WasPressed(Key key) => CapturedBy == null && _keys[(int)key] && !_previousKeys[(int)key];

    public bool WasReleased(Key key) => CapturedBy == null && !_keys[(int)key] && _previousKeys[(int)key];

    public bool IsDown(PadButton button) => CapturedBy == null && _pad[(int)button];

    public bool WasPressed(PadButton button) => CapturedBy == null && _pad[(int)button] && !_previousPad[(int)button];

    public bool WasReleased(PadButton button) => CapturedBy == null && !_pad[(int)button] && _previousPad[(int)button];

    /// <summary>Whether any key or pad button went down this frame (as <see cref="WasPressed(Key)"/> of each).</summary>
    internal bool AnyPressed()
    {
        // Most frames nothing changed since the last: one wide comparison of each array says so.
        if (CapturedBy != null || (_keys.AsSpan().SequenceEqual(_previousKeys) && _pad.AsSpan().SequenceEqual(_previousPad)))
        {
            return false;
        }

        for (var k = (int)Key.None + 1; k < (int)Key.Count; k++)
        {
            if (_keys[k] && !_previousKeys[k])
            {
                return true;
            }
        }

        for (var b = (int)PadButton.None + 1; b < (int)PadButton.Count; b++)
        {
            if (_pad[b] && !_previousPad[b])
            {
                return true;
            }
        }

        return false;
    }

    public float GetPadAxis(PadAxis axis) => CapturedBy == null ? _axes[(int)axis] : 0f;

    /// <summary>The axis as it was last frame, so a stick pushed past a threshold can count as a press.</summary>
    public float PreviousPadAxis(PadAxis axis) => CapturedBy == null ? _previousAxes[(int)axis] : 0f;

    public bool PointerHeld => CapturedBy == null && _pointer;

    public bool PointerPressed => CapturedBy == null && _pointer && !_previousPointer;

    public bool PointerReleased => CapturedBy == null && !_pointer && _previousPointer;

    /// <summary>What the host wrote this frame, whoever holds the input.</summary>
    public sealed class RawInput
    {
        private readonly InputState _s;

        internal RawInput(InputState state) => _s = state;

        public Vector2 PointerPosition => _s.PointerPosition;

        public bool PointerHeld => _s._pointer;

        public bool PointerPressed => _s._pointer && !_s._previousPointer;

        public bool PointerReleased => !_s._pointer && _s._previousPointer;

        public float ScrollDelta => _s._scroll;

        public bool IsDown(Key key) => _s._keys[(int)key];

        public bool WasPressed(Key key) => _s._keys[(int)key] && !_s._previousKeys[(int)key];

        public bool IsDown(PadButton button) => _s._pad[(int)button];

        public bool WasPressed(PadButton button) => _s._pad[(int)button] && !_s._previousPad[(int)button];

        public float GetPadAxis(PadAxis axis) => _s._axes[(int)axis];

        public float PreviousPadAxis(PadAxis axis) => _s._previousAxes[(int)axis];

        /// <summary>Whether no key, pad button or pointer button is down now or was down last frame.</summary>
        public bool AllReleased
        {
            get
            {
                if (_s._pointer || _s._previousPointer)
                {
                    return false;
                }

                for (var i = 0; i < _s._keys.Length; i++)
                {
                    if (_s._keys[i] || _s._previousKeys[i])
                    {
                        return false;
                    }
                }

                for (var i = 0; i < _s._pad.Length; i++)
                {
                    if (_s._pad[i] || _s._previousPad[i])
                    {
                        return false;
                    }
                }

                return true;
            }
        }
    }
}
