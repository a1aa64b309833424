namespace Lanesplit.Engine.Input;

/// <summary>
/// Something the player does (steer left, confirm), answered by the controls bound to it: one keyboard and one pad
/// binding the player may change, and fixed extra bindings (a second key, a stick) that stay on while no other action
/// of the same group has taken their control. Made and changed through an <see cref="ActionMap"/>.
/// </summary>
public sealed class InputAction
{
    private readonly InputBinding[] _extras;
    // Every binding that answers now: the two the player chose and the extras nobody else has taken.
    private InputBinding[] _live = [];

    internal InputAction(ActionMap map, string name, int group, InputBinding key, InputBinding pad, InputBinding[] extras)
    {
        Map = map;
        Name = name;
        Group = group;
        DefaultKey = Key = key;
        DefaultPad = Pad = pad;
        _extras = extras;
    }

    public ActionMap Map { get; }

    /// <summary>Stable name, used in saved keys.</summary>
    public string Name { get; }

    /// <summary>Actions of one group are used at the same time, so no control may be bound to two of them.</summary>
    public int Group { get; }

    public InputBinding Key { get; internal set; }

    public InputBinding Pad { get; internal set; }

    public InputBinding DefaultKey { get; }

    public InputBinding DefaultPad { get; }

    public IReadOnlyList<InputBinding> Extras => _extras;

    /// <summary>0 to 1, the strongest of its bindings.</summary>
    public float Value(InputState input)
    {
        var best = 0f;
        foreach (var b in _live)
        {
            best = MathF.Max(best, b.Read(input));
        }

        return best;
    }

    public bool IsHeld(InputState input) => Value(input) > 0f;

    public bool WasPressed(InputState input)
    {
        foreach (var b in _live)
        {
            if (b.WasPressed(input))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a binding came up this frame and none is held any more.</summary>
    public bool WasReleased(InputState input)
    {
        var released = false;
        foreach (var b in _live)
        {
            if (b.IsHeld(input))
            {
                return false;
            }

            released |= b.WasReleased(input);
        }

        return released;
    }

    /// <summary>The binding of the given device; keyboard or pad.</summary>
    public InputBinding For(InputDevice device) => device == InputDevice.Gamepad ? Pad : Key;

    /// <summary>
    /// Holds the action's keyboard binding (its pad binding when it has no key) down or lets it go in this frame's
    /// state, so a built-in player presses whatever the player has bound.
    /// </summary>
    public void Press(InputState input, bool down)
    {
        var b = Key.Kind != BindingKind.None ? Key : Pad;
        b.Press(input, down);
    }

    public override string ToString() => Name;

    /// <param name="takenByOthers">The chosen bindings of the other actions of this group.</param>
    internal void Refresh(List<InputBinding> takenByOthers)
    {
        var live = new List<InputBinding>(2 + _extras.Length);
        if (Key.Kind != BindingKind.None)
        {
            live.Add(Key);
        }

        if (Pad.Kind != BindingKind.None)
        {
            live.Add(Pad);
        }

        foreach (var extra in _extras)
        {
            if (!Contains(live, extra) && !Contains(takenByOthers, extra))
            {
                live.Add(extra);
            }
        }

        _live = [.. live];
    }

    private static bool Contains(List<InputBinding> list, InputBinding b)
    {
        foreach (var x in list)
        {
            if (x.SameControl(b))
            {
                return true;
            }
        }

        return false;
    }
}
