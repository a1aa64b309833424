using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// Plays the main menu for an unattended run (--autoplay) as a player would: it closes whatever pops up, keeps an
/// owned vehicle, picks a mode and a level, and so starts a run. Every step is a pointer press and release on a
/// button, written from the main-thread queue (after the host has read the devices, before the interface reads the
/// input), so the interface routes an ordinary click. The mode goes round with the number of runs played, so a long
/// unattended session sees all four; the level is the highest one unlocked.
/// </summary>
public sealed class MenuAutoplay : Component
{
    private readonly Action _press;
    private readonly Action _release;
    private Button? _target;
    private float _waited;
    private int _step;

    public MenuAutoplay()
    {
        _press = () => Point(down: true);
        _release = () => Point(down: false);
    }

    public TZ_MainMenuHandler? menu;

    /// <summary>Pop-ups with the button that closes each, closed first in this order.</summary>
    public List<(SceneObject Panel, Button Close)> popups = [];

    /// <summary>The showroom's select button and the button that shows the previous vehicle.</summary>
    public Button? select;
    public Button? previous;

    /// <summary>The mode cards, by mode index.</summary>
    public Button?[] modes = [];

    /// <summary>Real seconds between clicks, so a watcher can follow.</summary>
    public float interval = 0.6f;

    /// <summary>The mode this run picks.</summary>
    public int ChosenMode => Math.Abs(Engine.Prefs.GetInt(SaveKeys.TotalPlayedCount)) % 4;

    /// <summary>The button the next click goes to, from what is on screen now; null when there is nothing to do.</summary>
    public Button? NextTarget()
    {
        foreach (var (panel, close) in popups)
        {
            if (panel.ActiveInHierarchy)
            {
                return close;
            }
        }

        if (menu == null)
        {
            return null;
        }

        if (menu.carSelectionMenu is { ActiveInHierarchy: true })
        {
            return menu.selectCarButton is { ActiveInHierarchy: true } ? select : previous;
        }

        if (menu.modsSelectionMenu is { ActiveInHierarchy: true })
        {
            var mode = ChosenMode;
            return mode < modes.Length ? modes[mode] : null;
        }

        if (menu.sceneSelectionMenu is { ActiveInHierarchy: true })
        {
            Button? last = null;
            foreach (var level in menu.levels)
            {
                if (level is { IsInteractable: true })
                {
                    last = level;
                }
            }

            // Modes without unlocking open every level; riding the first keeps the run short.
            return menu.modeIndex is 0 or 2 ? last : menu.levels.Length > 0 ? menu.levels[0] : null;
        }

        return null;
    }

    protected override void OnFrame()
    {
        _waited += Engine.Time.UnscaledDeltaTime;
        switch (_step)
        {
            case 0:
                if (_waited < interval)
                {
                    return;
                }

                _target = NextTarget();
                if (_target == null || !_target.IsInteractable || !_target.UiRect.IsLaidOut)
                {
                    return;
                }

                Engine.Log.Info($"autoplay: pressing '{_target.Name}' in the main menu");
                Engine.MainThread.Post(_press);
                _step = 1;
                break;
            default:
                Engine.MainThread.Post(_release);
                _step = 0;
                _waited = 0f;
                break;
        }
    }

    private void Point(bool down)
    {
        if (_target is { IsDestroyed: false } target && target.UiRect.IsLaidOut)
        {
            Engine.Input.PointerPosition = target.UiRect.ScreenRect.Center;
        }

        Engine.Input.SetPointer(down);
    }
}
