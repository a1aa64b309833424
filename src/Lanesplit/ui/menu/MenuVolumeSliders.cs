/*
 * Fills both sliders from the prefs each time the component is enabled, then writes each slider
 * change back until it is disabled.
 */
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Menu;

/// <summary>The sound and music sliders of the options panel: they show the saved volumes and save every change.</summary>
public sealed class MenuVolumeSliders : Component
{
    public Slider? sound;
    public Slider? music;

    /// <summary>
    /// Held in a field so OnDisabled removes the very delegate OnEnabled added; a new lambda there
    /// would not match.
    /// </summary>
    private Action<float>? _soundChanged;
    private Action<float>? _musicChanged;

    protected override void OnEnabled()
    {
        var prefs = Engine.Prefs;
        _soundChanged ??= v => Engine.Prefs.SetFloat(SaveKeys.SoundVolume, v);
        _musicChanged ??= v => Engine.Prefs.SetFloat(SaveKeys.MusicVolume, v);
        // HasKey tells a volume never saved, shown as 1, from a saved 0, which stays 0.
        sound?.SetValueWithoutNotify(prefs.HasKey(SaveKeys.SoundVolume) ? prefs.GetFloat(SaveKeys.SoundVolume) : 1f);
        music?.SetValueWithoutNotify(prefs.HasKey(SaveKeys.MusicVolume) ? prefs.GetFloat(SaveKeys.MusicVolume) : 1f);
        sound?.OnValueChanged.AddListener(_soundChanged);
        music?.OnValueChanged.AddListener(_musicChanged);
    }

    protected override void OnDisabled()
    {
        // Without this, each re-enable would add the listener again and one change would save
        // repeatedly.
        sound?.OnValueChanged.RemoveListener(_soundChanged!);
        music?.OnValueChanged.RemoveListener(_musicChanged!);
    }
}
