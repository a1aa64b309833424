using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;

namespace Lanesplit.Platform.Vehicles;

/// <summary>
/// The actions the vehicle, its camera and the built-in rider read, by the names the game declares them under in
/// <see cref="GameEngine.Actions"/>. An action the game has not declared reads as never pressed.
/// </summary>
public static class RideActions
{
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string HighBeam = "HighBeam";
    public const string Camera = "Camera";
}

/// <summary>An action found by name once the game has declared it; reading one costs no allocation.</summary>
public sealed class NamedAction(string name)
{
    private InputAction? _found;

    public InputAction? Get(GameEngine engine) => _found ??= engine.Actions.Find(name);

    public float Value(GameEngine engine) => Get(engine)?.Value(engine.Input) ?? 0f;

    public bool IsHeld(GameEngine engine) => Get(engine)?.IsHeld(engine.Input) ?? false;

    public bool WasPressed(GameEngine engine) => Get(engine)?.WasPressed(engine.Input) ?? false;

    /// <summary>Presses whatever is bound to the action, as a player would.</summary>
    public void Press(GameEngine engine, bool down) => Get(engine)?.Press(engine.Input, down);
}
