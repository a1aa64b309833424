using System.Runtime.CompilerServices;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Storage;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Game.Input;

/// <summary>
/// The game's actions and their default controls, one set per engine. The player's changes are kept in the
/// preference store and read back when the set is made; a saved value that names no control of the right device
/// leaves that binding on its default, with a warning. The menu actions drive the interface's focus.
/// </summary>
public sealed class GameControls
{
    /// <summary>Actions used while riding: no control may do two of them.</summary>
    public const int RideGroup = 0;

    /// <summary>Actions used in menus and panels.</summary>
    public const int MenuGroup = 1;

    // A stick needs a firm push to move focus, a lighter one to steer; triggers answer almost at once.
    private const float SteerDeadZone = 0.15f;
    private const float TriggerDeadZone = 0.05f;
    private const float MenuStickDeadZone = 0.6f;

    private static readonly ConditionalWeakTable<GameEngine, GameControls> PerEngine = [];

    private readonly PreferenceStore _prefs;
    private readonly Log _log;
    private bool _loading;

    private GameControls(ActionMap map, PreferenceStore prefs, Log log)
    {
        Map = map;
        _prefs = prefs;
        _log = log;
        var m = map;
        SteerLeft = m.Add(RideActions.SteerLeft, RideGroup, K(Key.Left), InputBinding.Of(PadAxis.LeftX, -1, SteerDeadZone), K(Key.A), B(PadButton.DpadLeft));
        SteerRight = m.Add(RideActions.SteerRight, RideGroup, K(Key.Right), InputBinding.Of(PadAxis.LeftX, 1, SteerDeadZone), K(Key.D), B(PadButton.DpadRight));
        Throttle = m.Add(RideActions.Throttle, RideGroup, K(Key.Up), InputBinding.Of(PadAxis.RightTrigger, 1, TriggerDeadZone), K(Key.W), InputBinding.Of(PadAxis.LeftY, -1, SteerDeadZone));
        Brake = m.Add(RideActions.Brake, RideGroup, K(Key.Down), InputBinding.Of(PadAxis.LeftTrigger, 1, TriggerDeadZone), K(Key.S), InputBinding.Of(PadAxis.LeftY, 1, SteerDeadZone));
        HighBeam = m.Add(RideActions.HighBeam, RideGroup, K(Key.H), B(PadButton.North));
        Camera = m.Add(RideActions.Camera, RideGroup, K(Key.V), B(PadButton.Select));

        // Escape always pauses and always goes back, whatever the player binds (it cancels a rebinding, so it could not
        // be bound back): those two have a fixed key and only their pad control can change.
        Pause = m.Add("Pause", RideGroup, InputBinding.None, B(PadButton.Start), K(Key.Escape));

        // Tester's keys, bound to nothing the player sees: they give way to any control the player binds.
        CompleteLevel = m.Add("CompleteLevel", RideGroup, InputBinding.None, InputBinding.None, K(Key.C));
        ToggleNight = m.Add("ToggleNight", RideGroup, InputBinding.None, InputBinding.None, K(Key.N));
        ToggleBridge = m.Add("ToggleBridge", RideGroup, InputBinding.None, InputBinding.None, K(Key.B));
        ToggleRain = m.Add("ToggleRain", RideGroup, InputBinding.None, InputBinding.None, K(Key.R));

        MenuUp = m.Add("MenuUp", MenuGroup, K(Key.Up), B(PadButton.DpadUp), InputBinding.Of(PadAxis.LeftY, -1, MenuStickDeadZone));
        MenuDown = m.Add("MenuDown", MenuGroup, K(Key.Down), B(PadButton.DpadDown), InputBinding.Of(PadAxis.LeftY, 1, MenuStickDeadZone));
        MenuLeft = m.Add("MenuLeft", MenuGroup, K(Key.Left), B(PadButton.DpadLeft), InputBinding.Of(PadAxis.LeftX, -1, MenuStickDeadZone));
        MenuRight = m.Add("MenuRight", MenuGroup, K(Key.Right), B(PadButton.DpadRight), InputBinding.Of(PadAxis.LeftX, 1, MenuStickDeadZone));
        Confirm = m.Add("Confirm", MenuGroup, K(Key.Enter), B(PadButton.South), K(Key.Space));
        Back = m.Add("Back", MenuGroup, InputBinding.None, B(PadButton.East), K(Key.Escape));

        Listed = [SteerLeft, SteerRight, Throttle, Brake, HighBeam, Camera, Pause, MenuUp, MenuDown, MenuLeft, MenuRight, Confirm, Back];
        Navigation = new UiNavigation { Up = MenuUp, Down = MenuDown, Left = MenuLeft, Right = MenuRight, Submit = Confirm, Back = Back };
        Load();
        m.Changed += Save;
    }

    public ActionMap Map { get; }

    public InputAction SteerLeft { get; }

    public InputAction SteerRight { get; }

    public InputAction Throttle { get; }

    public InputAction Brake { get; }

    /// <summary>Held: the high beam, which also flashes the car ahead to make way (the horn of the ride).</summary>
    public InputAction HighBeam { get; }

    public InputAction Camera { get; }

    public InputAction Pause { get; }

    /// <summary>Completes the level at once; a tester's key.</summary>
    public InputAction CompleteLevel { get; }

    /// <summary>Free ride only: day and night.</summary>
    public InputAction ToggleNight { get; }

    /// <summary>Free ride only: plain road and bridge.</summary>
    public InputAction ToggleBridge { get; }

    /// <summary>Free ride only: rain or a dry road, keeping day or night.</summary>
    public InputAction ToggleRain { get; }

    public InputAction MenuUp { get; }

    public InputAction MenuDown { get; }

    public InputAction MenuLeft { get; }

    public InputAction MenuRight { get; }

    public InputAction Confirm { get; }

    public InputAction Back { get; }

    /// <summary>The actions a player sees and may rebind, in the order they are listed.</summary>
    public IReadOnlyList<InputAction> Listed { get; }

    public UiNavigation Navigation { get; }

    /// <summary>The set of <paramref name="engine"/>, made on first use from its saved bindings; it also takes over the interface's keys.</summary>
    public static GameControls Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!PerEngine.TryGetValue(engine, out var controls))
        {
            controls = new GameControls(engine.Actions, engine.Prefs, engine.Log);
            PerEngine.AddOrUpdate(engine, controls);
        }

        engine.Ui.Navigation ??= controls.Navigation;
        return controls;
    }

    /// <summary>-1 full left to +1 full right.</summary>
    public float Steer(InputState input) => SteerRight.Value(input) - SteerLeft.Value(input);

    /// <summary>Whether a control may be given to an action from the controls page; Escape cancels there instead.</summary>
    public static bool CanBind(InputBinding binding) =>
        binding.Kind != BindingKind.None && !(binding.IsKeyboard && binding.Key is Key.Escape or Key.F11 or Key.F12);

    /// <summary>Whether the player may change this action's binding of the device.</summary>
    public static bool CanRebind(InputAction action, InputDevice device) =>
        (device == InputDevice.Gamepad ? action.DefaultPad : action.DefaultKey).Kind != BindingKind.None;

    /// <summary>The control shown for an action on a device: its chosen one, or the fixed key it always answers to.</summary>
    public static InputBinding Shown(InputAction action, InputDevice device)
    {
        var chosen = action.For(device);
        if (chosen.Kind != BindingKind.None)
        {
            return chosen;
        }

        foreach (var extra in action.Extras)
        {
            if (extra.IsPad == (device == InputDevice.Gamepad))
            {
                return extra;
            }
        }

        return InputBinding.None;
    }

    public void ResetToDefaults() => Map.ResetToDefaults();

    private void Load()
    {
        _loading = true;
        try
        {
            foreach (var a in Listed)
            {
                LoadOne(a, pad: false);
                LoadOne(a, pad: true);
            }
        }
        finally
        {
            _loading = false;
        }
    }

    private void LoadOne(InputAction action, bool pad)
    {
        var key = pad ? SaveKeys.BindPad(action.Name) : SaveKeys.BindKey(action.Name);
        if (!_prefs.HasKey(key))
        {
            return;
        }

        var text = _prefs.GetString(key);
        var ok = pad
            ? InputBinding.TryParsePad(text, action.DefaultPad.DeadZone > 0f ? action.DefaultPad.DeadZone : InputBinding.DefaultDeadZone, out var b)
            : InputBinding.TryParseKey(text, out b);

        // A slot with no default has a fixed key; Escape and the window keys are never bound.
        var fixedSlot = (pad ? action.DefaultPad : action.DefaultKey).Kind == BindingKind.None;
        if (!ok || !CanBind(b) || fixedSlot)
        {
            var fallback = pad ? action.DefaultPad : action.DefaultKey;
            _log.Warning($"saved binding {key} = \"{text}\" names no {(pad ? "pad control" : "key")}; {action.Name} keeps {fallback.SaveName}");
            return;
        }

        Map.Bind(action, b);
    }

    private void Save()
    {
        if (_loading)
        {
            return;
        }

        foreach (var a in Listed)
        {
            if (CanRebind(a, InputDevice.Keyboard))
            {
                _prefs.SetString(SaveKeys.BindKey(a.Name), a.Key.SaveName);
            }

            if (CanRebind(a, InputDevice.Gamepad))
            {
                _prefs.SetString(SaveKeys.BindPad(a.Name), a.Pad.SaveName);
            }
        }
    }

    private static InputBinding K(Key key) => InputBinding.Of(key);

    private static InputBinding B(PadButton button) => InputBinding.Of(button);
}
