using System.Numerics;

namespace Lanesplit.Engine.Input;

/// <summary>
/// Input for headless runs and tests: hold and release keys, tap keys for one frame, move and click the pointer.
/// The headless host applies it to <see cref="InputState"/> at the start of every frame.
/// </summary>
public sealed class ScriptedInput
{
    // Indexed by the key or button, as the input state holds them, so a frame copies them over whole. Keys outside
    // the enum are ignored, as the state has no place for them.
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _tapped = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _heldPad = new bool[(int)PadButton.Count];
    private readonly float[] _axes = new float[(int)PadAxis.Count];
    private bool _anyTapped;
    private bool _pointerHeld;
    private bool _pointerTap;
    private Vector2 _pointer;

    public void Hold(Key key) => Set(_held, (int)key, true);

    public void Release(Key key) => Set(_held, (int)key, false);

    /// <summary>Down for the next frame only.</summary>
    public void Tap(Key key) => _anyTapped |= Set(_tapped, (int)key, true);

    public void Hold(PadButton button) => Set(_heldPad, (int)button, true);

    public void Release(PadButton button) => Set(_heldPad, (int)button, false);

    public void SetAxis(PadAxis axis, float value) => _axes[(int)axis] = value;

    public void MovePointer(Vector2 position) => _pointer = position;

    public void PressPointer() => _pointerHeld = true;

    public void ReleasePointer() => _pointerHeld = false;

    /// <summary>Pointer down at a position for the next frame, up the frame after.</summary>
    public void Click(Vector2 position)
    {
        _pointer = position;
        _pointerTap = true;
    }

    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_tapped);
        _anyTapped = false;
        Array.Clear(_heldPad);
        Array.Clear(_axes);
        _pointerHeld = false;
        _pointerTap = false;
    }

    public void ApplyTo(InputState input)
    {
        var keys = _held;
        if (_anyTapped)
        {
            for (var k = 0; k < _down.Length; k++)
            {
                _down[k] = _held[k] | _tapped[k];
            }

            keys = _down;
            Array.Clear(_tapped);
            _anyTapped = false;
        }

        input.SetKeys(keys);
        input.SetPadButtons(_heldPad);

        for (var a = 0; a < _axes.Length; a++)
        {
            input.SetPadAxis((PadAxis)a, _axes[a]);
        }

        input.PointerPosition = _pointer;
        input.SetPointer(_pointerHeld || _pointerTap);
        _pointerTap = false;
    }

    private static bool Set(bool[] state, int index, bool down)
    {
        if ((uint)index >= (uint)state.Length)
        {
            return false;
        }

        state[index] = down;
        return true;
    }
}
