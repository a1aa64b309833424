using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Vehicles;

/// <summary>How the player rides: keyboard or gamepad on the desktop, or the touch steering buttons.</summary>
public enum ControllerType
{
    Keyboard = 0,
    Gamepad = 1,

    /// <summary>The mobile type: the throttle is held for the rider and the on-screen buttons steer.</summary>
    Touch = 2,
}

/// <summary>The vehicle package's settings, kept in the preference store under a key of its own.</summary>
public static class VehicleSettings
{
    public const string ControllerTypeKey = "VehicleControllerType";

    /// <summary>The saved controller type; a missing engine or an unknown saved value reads as the keyboard.</summary>
    public static ControllerType ControllerType
    {
        get
        {
            var v = GameEngine.Current?.Prefs.GetInt(ControllerTypeKey) ?? 0;
            return v is >= 0 and <= (int)ControllerType.Touch ? (ControllerType)v : ControllerType.Keyboard;
        }

        set => GameEngine.Current?.Prefs.SetInt(ControllerTypeKey, (int)value);
    }

    /// <summary>Whether the controller type is the mobile (touch) type.</summary>
    public static bool IsMobile => ControllerType == ControllerType.Touch;
}
