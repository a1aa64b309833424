namespace Lanesplit.Engine.Input;

/// <summary>What a binding listens to.</summary>
public enum BindingKind
{
    None,
    Key,
    Button,
    Axis,
}

/// <summary>The device a player last touched, so on-screen help can name the controls in that device's terms.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}

/// <summary>
/// One physical control an action answers to: a key, a pad button, or one direction of a pad axis past a dead zone.
/// A value type so that action maps read their bindings every frame without allocating.
/// </summary>
public readonly record struct InputBinding
{
    /// <summary>Dead zone of a stick or trigger binding unless one is given.</summary>
    public const float DefaultDeadZone = 0.15f;

    /// <summary>How far a stick or trigger must move to count as a press.</summary>
    public const float PressThreshold = 0.5f;

    private InputBinding(BindingKind kind, Key key, PadButton button, PadAxis axis, int direction, float deadZone)
    {
        Kind = kind;
        Key = key;
        Button = button;
        Axis = axis;
        Direction = direction;
        DeadZone = deadZone;
    }

    public static InputBinding None => default;

    public BindingKind Kind { get; }

    public Key Key { get; }

    public PadButton Button { get; }

    public PadAxis Axis { get; }

    /// <summary>+1 or -1 for an axis binding: which way along the axis counts.</summary>
    public int Direction { get; }

    public float DeadZone { get; }

    public bool IsPad => Kind is BindingKind.Button or BindingKind.Axis;

    public bool IsKeyboard => Kind == BindingKind.Key;

    public static InputBinding Of(Key key) =>
        key is > Key.None and < Key.Count ? new(BindingKind.Key, key, PadButton.None, default, 0, 0f) : None;

    public static InputBinding Of(PadButton button) =>
        button is > PadButton.None and < PadButton.Count ? new(BindingKind.Button, Key.None, button, default, 0, 0f) : None;

    public static InputBinding Of(PadAxis axis, int direction, float deadZone = DefaultDeadZone) =>
        axis is >= 0 and < PadAxis.Count && direction != 0
            ? new(BindingKind.Axis, Key.None, PadButton.None, axis, Math.Sign(direction), Math.Clamp(deadZone, 0f, 0.95f))
            : None;

    /// <summary>Whether both name the same control; an axis binding's dead zone does not make it another control.</summary>
    public bool SameControl(InputBinding other) => Kind == other.Kind && Kind switch
    {
        BindingKind.Key => Key == other.Key,
        BindingKind.Button => Button == other.Button,
        BindingKind.Axis => Axis == other.Axis && Direction == other.Direction,
        _ => true,
    };

    /// <summary>0 to 1: a key or button is 0 or 1; an axis direction grows from its dead zone to full travel.</summary>
    public float Read(InputState input) => Kind switch
    {
        BindingKind.Key => input.IsDown(Key) ? 1f : 0f,
        BindingKind.Button => input.IsDown(Button) ? 1f : 0f,
        BindingKind.Axis => Travel(input.GetPadAxis(Axis)),
        _ => 0f,
    };

    public bool IsHeld(InputState input) => Read(input) > 0f;

    public bool WasPressed(InputState input) => Kind switch
    {
        BindingKind.Key => input.WasPressed(Key),
        BindingKind.Button => input.WasPressed(Button),
        BindingKind.Axis => Travel(input.GetPadAxis(Axis)) >= PressThreshold && Travel(input.PreviousPadAxis(Axis)) < PressThreshold,
        _ => false,
    };

    public bool WasReleased(InputState input) => Kind switch
    {
        BindingKind.Key => input.WasReleased(Key),
        BindingKind.Button => input.WasReleased(Button),
        BindingKind.Axis => Travel(input.GetPadAxis(Axis)) <= 0f && Travel(input.PreviousPadAxis(Axis)) > 0f,
        _ => false,
    };

    /// <summary>Holds the control down (or lets it go) in this frame's state, as if the player did.</summary>
    public void Press(InputState input, bool down)
    {
        switch (Kind)
        {
            case BindingKind.Key:
                input.SetKey(Key, down);
                break;
            case BindingKind.Button:
                input.SetPadButton(Button, down);
                break;
            case BindingKind.Axis:
                input.SetPadAxis(Axis, down ? Direction : 0f);
                break;
        }
    }

    /// <summary>The name kept in saved files: the key's or button's name, or an axis with "+" or "-" ("LeftX-").</summary>
    public string SaveName => Kind switch
    {
        BindingKind.Key => Key.ToString(),
        BindingKind.Button => Button.ToString(),
        BindingKind.Axis => Axis + (Direction > 0 ? "+" : "-"),
        _ => string.Empty,
    };

    /// <summary>Reads a key name written by <see cref="SaveName"/>; numbers and unknown names are refused.</summary>
    public static bool TryParseKey(string? text, out InputBinding binding)
    {
        binding = None;
        if (!IsName(text) || !Enum.TryParse<Key>(text, ignoreCase: false, out var key))
        {
            return false;
        }

        binding = Of(key);
        return binding.Kind == BindingKind.Key;
    }

    /// <summary>Reads a pad button or axis name written by <see cref="SaveName"/>.</summary>
    public static bool TryParsePad(string? text, float deadZone, out InputBinding binding)
    {
        binding = None;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var last = text[^1];
        if (last is '+' or '-')
        {
            var name = text[..^1];
            if (!IsName(name) || !Enum.TryParse<PadAxis>(name, ignoreCase: false, out var axis))
            {
                return false;
            }

            binding = Of(axis, last == '+' ? 1 : -1, deadZone);
            return binding.Kind == BindingKind.Axis;
        }

        if (!IsName(text) || !Enum.TryParse<PadButton>(text, ignoreCase: false, out var button))
        {
            return false;
        }

        binding = Of(button);
        return binding.Kind == BindingKind.Button;
    }

    /// <summary>The control that went down in this frame, reading the raw state; keys first, then buttons, then axes.</summary>
    public static bool TryFindPressed(InputState.RawInput raw, out InputBinding binding)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (raw.WasPressed(k))
            {
                binding = Of(k);
                return true;
            }
        }

        for (var b = PadButton.None + 1; b < PadButton.Count; b++)
        {
            if (raw.WasPressed(b))
            {
                binding = Of(b);
                return true;
            }
        }

        for (var a = (PadAxis)0; a < PadAxis.Count; a++)
        {
            var now = raw.GetPadAxis(a);
            var before = raw.PreviousPadAxis(a);
            if (MathF.Abs(now) >= PressThreshold && MathF.Abs(before) < PressThreshold)
            {
                binding = Of(a, now > 0f ? 1 : -1);
                return true;
            }
        }

        binding = None;
        return false;
    }

    public override string ToString() => SaveName;

    private static bool IsName(string? text)
    {
        if (string.IsNullOrEmpty(text) || !char.IsLetter(text[0]))
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private float Travel(float value)
    {
        var v = value * Direction;
        return v <= DeadZone ? 0f : Math.Min(1f, (v - DeadZone) / (1f - DeadZone));
    }
}
