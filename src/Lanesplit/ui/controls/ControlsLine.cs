using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Input;

namespace Lanesplit.Ui.Controls;

/// <summary>
/// Keeps a label's list of controls in the player's bindings, in the terms of the device last used. The text is
/// built again only when a binding or that device changed.
/// </summary>
public sealed class ControlsLine : Component
{
    private GameControls? _controls;
    private int _version = -1;
    private InputDevice _device;

    public Label? label;

    /// <summary>Makes the text from the controls and the device to name them for.</summary>
    public Func<GameControls, InputDevice, string> build = static (c, d) => ControlNames.RideLine(c, d);

    /// <summary>Puts a line on <paramref name="target"/>, written at once.</summary>
    public static ControlsLine On(Label target, Func<GameControls, InputDevice, string>? build = null)
    {
        var line = target.SceneObject.AddComponent<ControlsLine>();
        line.label = target;
        if (build != null)
        {
            line.build = build;
        }

        line.Update(force: true);
        return line;
    }

    // What changed while it was hidden is caught up on here; a panel opened again with the same bindings and device
    // (the pause menu, mid-run) makes no new text.
    protected override void OnEnabled() => Update(force: false);

    protected override void OnFrame() => Update(force: false);

    private void Update(bool force)
    {
        if (label == null)
        {
            return;
        }

        var controls = _controls ??= GameControls.Of(Engine);
        var device = Engine.Input.LastDevice;
        if (!force && controls.Map.Version == _version && device == _device)
        {
            return;
        }

        _version = controls.Map.Version;
        _device = device;
        label.Text = build(controls, device);
    }
}
