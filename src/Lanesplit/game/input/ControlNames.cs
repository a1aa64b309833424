using Lanesplit.Engine.Input;

namespace Lanesplit.Game.Input;

/// <summary>How controls and actions are named on screen: keys by their caps, pad controls as a pad prints them.</summary>
public static class ControlNames
{
    public static string Of(InputBinding b) => b.Kind switch
    {
        BindingKind.Key => Key(b.Key),
        BindingKind.Button => Button(b.Button),
        BindingKind.Axis => Axis(b.Axis, b.Direction),
        _ => "—",
    };

    public static string Key(Key key) => key switch
    {
        >= Engine.Input.Key.Digit0 and <= Engine.Input.Key.Digit9 => ((char)('0' + (key - Engine.Input.Key.Digit0))).ToString(),
        Engine.Input.Key.Escape => "Esc",
        Engine.Input.Key.Backspace => "Backspace",
        Engine.Input.Key.LeftShift => "L-Shift",
        Engine.Input.Key.RightShift => "R-Shift",
        Engine.Input.Key.LeftControl => "L-Ctrl",
        Engine.Input.Key.RightControl => "R-Ctrl",
        _ => key.ToString(),
    };

    public static string Button(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.Start => "Start",
        PadButton.Select => "Select",
        _ => "—",
    };

    public static string Axis(PadAxis axis, int direction) => axis switch
    {
        PadAxis.LeftTrigger => direction > 0 ? "LT" : "LT (up)",
        PadAxis.RightTrigger => direction > 0 ? "RT" : "RT (up)",
        PadAxis.LeftX => direction < 0 ? "L-stick left" : "L-stick right",
        PadAxis.LeftY => direction < 0 ? "L-stick up" : "L-stick down",
        PadAxis.RightX => direction < 0 ? "R-stick left" : "R-stick right",
        PadAxis.RightY => direction < 0 ? "R-stick up" : "R-stick down",
        _ => "—",
    };

    /// <summary>What the player reads for an action.</summary>
    public static string Title(InputAction action) => action.Name switch
    {
        "SteerLeft" => "Steer left",
        "SteerRight" => "Steer right",
        "Throttle" => "Throttle",
        "Brake" => "Brake",
        "HighBeam" => "High beam and horn",
        "Camera" => "Camera view",
        "Pause" => "Pause",
        "MenuUp" => "Menu up",
        "MenuDown" => "Menu down",
        "MenuLeft" => "Menu left",
        "MenuRight" => "Menu right",
        "Confirm" => "Confirm",
        "Back" => "Back",
        _ => action.Name,
    };

    /// <summary>The control of an action on a device, as shown.</summary>
    public static string For(InputAction action, InputDevice device) => Of(GameControls.Shown(action, device));

    /// <summary>
    /// The ride's controls in the device's terms, e.g. "Left / Right  steer     Up  throttle ...", on one line or two.
    /// Built when a view's text is out of date, never per frame.
    /// </summary>
    public static string RideLine(GameControls c, InputDevice device, bool withPause = true, bool twoLines = false)
    {
        var line = For(c.SteerLeft, device) + " / " + For(c.SteerRight, device) + "  steer     "
            + For(c.Throttle, device) + "  throttle     "
            + For(c.Brake, device) + (twoLines ? "  brake\n" : "  brake     ")
            + For(c.HighBeam, device) + "  high beam and horn     "
            + For(c.Camera, device) + "  camera";
        return withPause ? line + "     " + For(c.Pause, device) + "  pause" : line;
    }
}
