using Lanesplit.Engine.Core;
using Lanesplit.Game.Flow;
using Lanesplit.Platform.Template;

namespace Lanesplit.Ui.Pause;

/// <summary>
/// The pause menu. It pauses nothing by itself: the pause button toggles the gameplay controller's state, and this
/// component answers the two events by stopping or restarting time, silencing or restoring the sound and showing or
/// hiding its panel. It sits on an object that stays active, so that it hears the pause while its panel is hidden.
/// </summary>
public sealed class TZ_OptionsHandler : Component
{
    public SceneObject? pausedMenu;

    public SceneObject? pausedButtons;

    private onPaused? _paused;
    private onResumed? _resumed;

    /// <summary>Invoked from the user interface: asks the controller to leave the pause.</summary>
    public void ResumeGame()
    {
        var controller = TZ_GamePlayHandler.Instance;

        // Resuming a game that is not paused would pause it again instead.
        if (controller == null || !controller.paused)
        {
            return;
        }

        Engine.Time.TimeScale = 0f;
        controller.Paused();
    }

    /// <summary>Invoked from the user interface.</summary>
    public void RestartGame()
    {
        // The next scene must not inherit the pause's silence; the scene load restarts time.
        RestoreSound();
        TZ_GamePlayHandler.Instance?.RestartGame();
    }

    /// <summary>Invoked from the user interface.</summary>
    public void MainMenu()
    {
        // The main menu must not inherit the pause's silence; the scene load restarts time.
        RestoreSound();
        TZ_GamePlayHandler.Instance?.MainMenu();
    }

    /// <summary>Invoked from the user interface: the options sub-panel takes the buttons' place while it is open.</summary>
    public void OptionsMenu(bool open) => pausedButtons?.SetActive(!open);

    /// <summary>Invoked from the user interface: the chase camera's next view (0, 1, 2, 0, ...).</summary>
    public void ChangeCamera()
    {
        var chase = Engine.FindObjectOfType<ChaseCamera>();
        chase?.ChangeView();
    }

    public void OnPaused()
    {
        var music = AudioManager.instance?.bgmSource;
        if (music != null)
        {
            // Kept as a trace of which music object the pause silenced; a pause is no error, so it is an info line.
            Engine.Log.Info(music.SceneObject.Name);
            music.Volume = 0f;
            music.Mute = true;
        }

        Engine.Audio.ListenerVolume = 0f;
        Engine.Time.TimeScale = 0f;

        // The listener's volume does not reach sources that ignore it; this silences those too. The run's soundtrack
        // is the exception: it plays on through the pause, where the music slider is set by ear.
        AudioManager.instance?.StopSounds();
        TZ_GamePlayHandler.Instance?.gameplaySoundtrack?.Mute = false;

        AudioManager.instance?.PanalSwitch();
        pausedMenu?.SetActive(true);
        pausedButtons?.SetActive(true);
    }

    public void OnResumed()
    {
        var controller = TZ_GamePlayHandler.Instance;

        // A continue offer that opened during the pause keeps the game stopped until it is answered.
        Engine.Time.TimeScale = controller?.rewardedPanal is { ActiveInHierarchy: true } ? 0f : 1f;
        AudioManager.instance?.PanalSwitch();
        pausedMenu?.SetActive(false);
        pausedButtons?.SetActive(false);
        RestoreSound();
    }

    protected override void OnEnabled()
    {
        _paused ??= OnPaused;
        _resumed ??= OnResumed;
        TZ_GamePlayHandler.OnPaused += _paused;
        TZ_GamePlayHandler.OnResumed += _resumed;
    }

    protected override void OnDisabled()
    {
        TZ_GamePlayHandler.OnPaused -= _paused;
        TZ_GamePlayHandler.OnResumed -= _resumed;
    }

    protected override void OnFrame()
    {
        // Holds time still against anything that restarts it while the panel is open.
        if (pausedMenu is { ActiveInHierarchy: true } && Engine.Time.TimeScale != 0f)
        {
            Engine.Time.TimeScale = 0f;
        }
    }

    /// <summary>
    /// Brings back what the pause silenced, unmutes the music and applies the sliders' last values to the listener,
    /// the music and the run's soundtrack.
    /// </summary>
    private void RestoreSound()
    {
        var controller = TZ_GamePlayHandler.Instance;
        AudioManager.instance?.ResumeSounds();
        var music = AudioManager.instance?.bgmSource;
        if (music != null)
        {
            music.Mute = false;
        }

        if (controller == null)
        {
            return;
        }

        Engine.Audio.ListenerVolume = controller.currentSliderSoundValue;
        if (music != null)
        {
            music.Volume = controller.currentSliderMusicValue;
        }

        musicController.ApplyToSoundtrack(controller, controller.currentSliderMusicValue);
    }
}
