using System.Numerics;

namespace Lanesplit.Engine.Input;

/// <summary>
/// Input for headless runs and tests: hold and release keys, tap keys for one frame, move and click the pointer.
/// The headless host applies it to <see cref="InputState"/> at the start of every frame.
/// </summary>
public sealed class ScriptedInput
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _tapped = [];
    private readonly HashSet<PadButton> _heldPad = [];
    private readonly float[] _axes = new float[(int)PadAxis.Count];
    private bool _pointerHeld;
    private bool _pointerTap;
    private Vector2 _pointer;

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    /// <summary>Down for the next frame only.</summary>
    public void Tap(Key key) => _tapped.Add(key);

    public void Hold(PadButton button) => _heldPad.Add(button);

    public void Release(PadButton button) => _heldPad.Remove(button);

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
        _held.Clear();
        _tapped.Clear();
        _heldPad.Clear();
        Array.Clear(_axes);
        _pointerHeld = false;
        _pointerTap = false;
    }

    public void ApplyTo(InputState input)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            input.SetKey(k, _held.Contains(k) || _tapped.Contains(k));
        }

        for (var b = PadButton.None + 1; b < PadButton.Count; b++)
        {
            input.SetPadButton(b, _heldPad.Contains(b));
        }

        for (var a = 0; a < _axes.Length; a++)
        {
            input.SetPadAxis((PadAxis)a, _axes[a]);
        }

        input.PointerPosition = _pointer;
        input.SetPointer(_pointerHeld || _pointerTap);
        _tapped.Clear();
        _pointerTap = false;
    }
}
