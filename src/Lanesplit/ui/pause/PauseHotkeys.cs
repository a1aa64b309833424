using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Input;
using Lanesplit.Game.Player;
using Lanesplit.Ui.Controls;
using Lanesplit.Ui.Display;

namespace Lanesplit.Ui.Pause;

/// <summary>
/// What desktop players expect of a pause: the pause action (Escape, the pad's Start) pauses and resumes, and a window that loses focus
/// pauses a run. Pausing goes through the pause button's action, so the pause menu answers exactly as to a click.
/// </summary>
public sealed class PauseHotkeys : Component
{
    public TZ_OptionsHandler? optionsHandler;

    /// <summary>The options sub-panel; Escape closes it before it resumes the game.</summary>
    public SceneObject? optionsPanel;

    /// <summary>The controls page of the options; back closes it first.</summary>
    public ControlsPage? controlsPage;

    private bool _hadFocus = true;
    private GameControls? _controls;

    /// <summary>
    /// Whether the pause button's action may pause now: during the start count and the ride, but not once the run has
    /// ended, nor while a crash, the continue offer or one of the run's notices is on screen (a resume would restart
    /// time under them).
    /// </summary>
    public static bool CanPause(TZ_GamePlayHandler controller)
    {
        if (controller.paused || !(controller.gameStarted || controller.WaitingForStart))
        {
            return false;
        }

        if (IsShown(controller.crashPng) || IsShown(controller.rewardedPanal) || IsShown(controller.adnotavaiPanal)
            || IsShown(controller.skipPanalAdsNotAvailable) || IsShown(controller.levelUnlockPanal_OnSkip))
        {
            return false;
        }

        var player = TZ_PlayerHandler.instance;
        if (player is { IsDestroyed: false, gameOver: true })
        {
            return false;
        }

        return controller.Engine.Time.TimeScale > 0f;
    }

    /// <summary>Closes the options sub-panel, bringing the pause buttons back.</summary>
    public void CloseOptions()
    {
        optionsPanel?.SetActive(false);
        optionsHandler?.OptionsMenu(false);
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        var controls = _controls ??= GameControls.Of(Engine);
        var focus = Engine.HasFocus;
        var focusLost = _hadFocus && !focus;
        _hadFocus = focus;

        var controller = TZ_GamePlayHandler.Instance;
        if (controller == null)
        {
            return;
        }

        var toggle = controls.Pause.WasPressed(input);
        if (controller.paused)
        {
            // The menus' back leaves the pause as well; focus coming and going leaves it alone.
            if (!toggle && !controls.Back.WasPressed(input))
            {
                return;
            }

            if (controlsPage is { IsDestroyed: false, IsOpen: true })
            {
                controlsPage.Close();
            }
            else if (DisplayPage.CloseIfOpen(Engine))
            {
                return;
            }
            else if (optionsPanel is { ActiveInHierarchy: true })
            {
                CloseOptions();
            }
            else
            {
                optionsHandler?.ResumeGame();
            }

            return;
        }

        if ((toggle || focusLost) && CanPause(controller))
        {
            controller.Paused();
        }
    }
    private static bool IsShown(SceneObject? panel) => panel is { IsDestroyed: false, ActiveInHierarchy: true };
}
