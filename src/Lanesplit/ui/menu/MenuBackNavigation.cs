using Lanesplit.Engine.Core;
using Lanesplit.Ui.Display;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// Escape or the pad's back button in the main menu: closes the topmost pop-up, or goes back one panel (levels to
/// modes, modes and options to the showroom).
/// </summary>
public sealed class MenuBackNavigation : Component
{
    private Action? _back;

    /// <summary>What back does, checked in order: the first entry whose panel is showing runs.</summary>
    public List<(SceneObject Panel, Action Back)> steps = [];

    /// <summary>Goes back one step; false when nothing was showing that goes back.</summary>
    public bool Back()
    {
        // The display page lies over every panel, so it goes first.
        if (DisplayPage.CloseIfOpen(Engine))
        {
            return true;
        }

        foreach (var (panel, back) in steps)
        {
            if (panel.ActiveInHierarchy)
            {
                back();
                return true;
            }
        }

        return false;
    }

    protected override void OnEnabled()
    {
        _back ??= () => Back();
        Engine.Ui.BackPressed += _back;
    }

    protected override void OnDisabled() => Engine.Ui.BackPressed -= _back;
}
