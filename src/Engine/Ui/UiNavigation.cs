using Lanesplit.Engine.Input;

namespace Lanesplit.Engine.Ui;

/// <summary>The game's actions that drive the interface from keys and pads; any may be left out.</summary>
public sealed class UiNavigation
{
    public InputAction? Up { get; init; }

    public InputAction? Down { get; init; }

    public InputAction? Left { get; init; }

    public InputAction? Right { get; init; }

    public InputAction? Submit { get; init; }

    public InputAction? Back { get; init; }
}
