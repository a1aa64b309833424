using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui;

/// <summary>
/// The music-volume slider. It saves the player's choice at once and hands it to the gameplay controller, from where
/// the pause menu applies it to the music when the game resumes.
/// </summary>
public sealed class musicController : Component
{
    /// <summary>A run's soundtrack at full music volume.</summary>
    public const float GameplaySoundtrackLevel = 0.35f;

    public static musicController? instance;

    public Slider? musicSlider;

    private Action<float>? _changed;

    /// <summary>Applies the saved music volume to the music and shows it on the slider.</summary>
    public void Load()
    {
        var saved = PlayerprefManager.ReadVolume(Engine.Prefs, SaveKeys.MusicVolume);
        var music = AudioManager.instance?.bgmSource;
        if (music != null)
        {
            music.Volume = saved;
        }

        // The slider shows the saved value too; left alone it would show a stale position.
        musicSlider?.SetValueWithoutNotify(saved);
    }

    /// <summary>The slider's value-changed handler.</summary>
    public void ChangeVolume()
    {
        var controller = TZ_GamePlayHandler.Instance;
        if (controller != null && musicSlider != null)
        {
            controller.currentSliderMusicValue = musicSlider.Value;

            // The run's soundtrack is the music the player hears, through the pause too, so it follows the slider
            // at once; the menu music source waits for the resume.
            ApplyToSoundtrack(controller, musicSlider.Value);
        }

        Save();
    }

    /// <summary>Sets a run's soundtrack to the music volume, at its own mixing level.</summary>
    internal static void ApplyToSoundtrack(TZ_GamePlayHandler controller, float musicVolume)
    {
        var soundtrack = controller.gameplaySoundtrack;
        if (soundtrack is { IsDestroyed: false })
        {
            soundtrack.Volume = SoundtrackLevel(musicVolume);
        }
    }

    /// <summary>
    /// A run's soundtrack volume for a music volume: the soundtrack is mixed at 0.35 under the engine and the traffic,
    /// and the music volume scales that.
    /// </summary>
    internal static float SoundtrackLevel(float musicVolume) => GameplaySoundtrackLevel * musicVolume;

    /// <summary>
    /// Saves the slider's value. The music source is held at 0 while the game is paused, so saving its volume would
    /// lose a choice made in the pause menu.
    /// </summary>
    public void Save()
    {
        if (musicSlider != null)
        {
            Engine.Prefs.SetFloat(SaveKeys.MusicVolume, musicSlider.Value);
        }
    }

    internal static void ResetStatics() => instance = null;

    protected override void OnEnabled()
    {
        _changed ??= _ => ChangeVolume();
        musicSlider?.OnValueChanged.AddListener(_changed);
    }

    protected override void OnDisabled() => musicSlider?.OnValueChanged.RemoveListener(_changed!);

    protected override void OnFirstFrame()
    {
        instance = this;
        PlayerprefManager.EnsureVolume(Engine.Prefs, SaveKeys.MusicVolume);

        Load();
        ChangeVolume();
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
