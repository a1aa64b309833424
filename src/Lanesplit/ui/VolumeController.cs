using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui;

/// <summary>
/// The sound-volume slider. It saves the player's choice at once and hands it to the gameplay controller, from where
/// the pause menu applies it to the listener when the game resumes; it is not applied at once.
/// </summary>
public sealed class VolumeController : Component
{
    public static VolumeController? instance;

    public Slider? volumeSlider;

    private Action<float>? _changed;

    public void Load()
    {
        if (volumeSlider != null)
        {
            volumeSlider.Value = PlayerprefManager.ReadVolume(Engine.Prefs, SaveKeys.SoundVolume);
        }
    }

    /// <summary>The slider's value-changed handler.</summary>
    public void ChangeVolume()
    {
        var controller = TZ_GamePlayHandler.Instance;
        if (controller != null && volumeSlider != null)
        {
            controller.currentSliderSoundValue = volumeSlider.Value;
        }

        Save();
    }

    public void Save()
    {
        if (volumeSlider != null)
        {
            Engine.Prefs.SetFloat(SaveKeys.SoundVolume, volumeSlider.Value);
        }
    }

    internal static void ResetStatics() => instance = null;

    protected override void OnEnabled()
    {
        _changed ??= _ => ChangeVolume();
        volumeSlider?.OnValueChanged.AddListener(_changed);
    }

    protected override void OnDisabled() => volumeSlider?.OnValueChanged.RemoveListener(_changed!);

    protected override void OnFirstFrame()
    {
        instance = this;
        PlayerprefManager.EnsureVolume(Engine.Prefs, SaveKeys.SoundVolume);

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
