namespace Lanesplit.Engine.Input;

/// <summary>
/// The actions a game declares, with their default bindings, and the player's changes to them. The engine knows no
/// action of its own: a game adds its actions here and reads them; the map keeps every control bound to at most one
/// action of a group, swapping bindings when a control already taken is bound again.
/// </summary>
public sealed class ActionMap
{
    private readonly List<InputAction> _actions = [];

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Counts every change of a binding, so views can tell cheaply that their text is out of date.</summary>
    public int Version { get; private set; }

    public event Action? Changed;

    /// <summary>Declares an action; its name must be new.</summary>
    public InputAction Add(string name, int group, InputBinding key, InputBinding pad, params InputBinding[] extras)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (Find(name) != null)
        {
            throw new ArgumentException($"action '{name}' is declared twice", nameof(name));
        }

        if (key.IsPad || pad.IsKeyboard)
        {
            throw new ArgumentException($"action '{name}': the keyboard binding must be a key and the pad binding a pad control");
        }

        var action = new InputAction(this, name, group, key, pad, [.. extras]);
        foreach (var other in _actions)
        {
            if (other.Group == group && ((key.Kind != BindingKind.None && other.Key.SameControl(key)) || (pad.Kind != BindingKind.None && other.Pad.SameControl(pad))))
            {
                throw new ArgumentException($"actions '{other.Name}' and '{name}' share a default binding");
            }
        }

        _actions.Add(action);
        RefreshGroup(group);
        return action;
    }

    public InputAction? Find(string name)
    {
        foreach (var a in _actions)
        {
            if (a.Name == name)
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>
    /// Binds a control to an action: a key becomes its keyboard binding, a pad control its pad binding. An action of
    /// the same group that had the control takes the action's old binding in exchange, which is returned (or null).
    /// </summary>
    public InputAction? Bind(InputAction action, InputBinding binding)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (binding.Kind == BindingKind.None || !ReferenceEquals(action.Map, this))
        {
            return null;
        }

        var pad = binding.IsPad;
        var old = pad ? action.Pad : action.Key;
        if (old.SameControl(binding))
        {
            return null;
        }

        InputAction? swapped = null;
        foreach (var other in _actions)
        {
            if (other != action && other.Group == action.Group && (pad ? other.Pad : other.Key).SameControl(binding))
            {
                swapped = other;
                Set(other, pad, old);
                break;
            }
        }

        Set(action, pad, binding);
        RefreshGroup(action.Group);
        Touch();
        return swapped;
    }

    /// <summary>Puts every action back on its default bindings.</summary>
    public void ResetToDefaults()
    {
        foreach (var a in _actions)
        {
            a.Key = a.DefaultKey;
            a.Pad = a.DefaultPad;
        }

        foreach (var a in _actions)
        {
            RefreshGroup(a.Group);
        }

        Touch();
    }

    private static void Set(InputAction action, bool pad, InputBinding binding)
    {
        // An axis keeps the dead zone the action was declared with, whatever the control it moves to.
        if (binding.Kind == BindingKind.Axis && action.DefaultPad.Kind == BindingKind.Axis)
        {
            binding = InputBinding.Of(binding.Axis, binding.Direction, action.DefaultPad.DeadZone);
        }

        if (pad)
        {
            action.Pad = binding;
        }
        else
        {
            action.Key = binding;
        }
    }

    private void RefreshGroup(int group)
    {
        var taken = new List<InputBinding>();
        foreach (var a in _actions)
        {
            if (a.Group != group)
            {
                continue;
            }

            taken.Clear();
            foreach (var other in _actions)
            {
                if (other != a && other.Group == group)
                {
                    taken.Add(other.Key);
                    taken.Add(other.Pad);
                }
            }

            a.Refresh(taken);
        }
    }

    private void Touch()
    {
        Version++;
        Changed?.Invoke();
    }
}
