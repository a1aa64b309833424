using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Input;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Controls;

/// <summary>
/// The controls page of the options: every action with its key and pad control. Choosing a cell (pointer, keys or
/// pad) waits for the next key or pad control, which is bound to the action; an action that had that control takes
/// the old one in exchange. Escape or a click cancels the wait. While it waits the page holds the input, so neither
/// the menus nor a paused ride see the press.
/// </summary>
public sealed class ControlsPage : Component
{
    public const string PageName = "Controls Page";
    public const string OpenButtonName = "Controls Button";
    public const string ResetButtonName = "Reset Controls";
    public const string HintsButtonName = "Show Hints Again";
    public const string BackButtonName = "Controls Back";
    public const string StatusName = "Status";

    private const float RowHeight = 40f;
    private const float FirstRow = 122f;

    private static readonly Color CardColor = new(16, 20, 32);
    private static readonly Color Edge = new(255, 255, 255, 40);
    private static readonly Color Ink = new(236, 240, 248);
    private static readonly Color Muted = new(160, 172, 196);
    private static readonly Color Accent = new(255, 200, 45);
    private static readonly Color Cell = new(255, 255, 255, 30);
    private static readonly Color Waiting = new(245, 150, 30);

    private readonly List<(InputAction Action, Button Key, Button Pad)> _rows = [];
    private GameControls _controls = null!;
    private Label _status = null!;
    private InputAction? _waitingFor;
    private Button? _waitingCell;
    private long _waitFrom;
    private bool _holding;
    private int _shownVersion = -1;
    private Selectable? _returnFocus;

    /// <summary>Whether the page waits for a control to bind now.</summary>
    public bool IsWaiting => _waitingFor != null;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The status line (what is waited for, what swapped), for the player and tests.</summary>
    public string Status => _status.Text;

    /// <summary>The cell of an action's binding on a device.</summary>
    public Button CellOf(InputAction action, InputDevice device)
    {
        foreach (var row in _rows)
        {
            if (row.Action == action)
            {
                return device == InputDevice.Gamepad ? row.Pad : row.Key;
            }
        }

        throw new ArgumentException($"no row for {action.Name}", nameof(action));
    }

    /// <summary>
    /// Builds the page under <paramref name="parent"/> (hidden), centred on it moved by <paramref name="offset"/>, and a
    /// "CONTROLS" button at <paramref name="buttonAt"/> in <paramref name="buttonParent"/> that opens it.
    /// </summary>
    public static ControlsPage AddTo(Component parent, Vector2 offset, Component buttonParent, Vector2 anchor, Vector2 buttonAt, Vector2 buttonSize, float fontSize = 30f)
    {
        var engine = parent.Engine;
        var controls = GameControls.Of(engine);
        // The button first: when it shares the page's parent, the page must come later to draw over it.
        var open = UiBuilder.Button(buttonParent, OpenButtonName, "CONTROLS", null, fontSize, new Color(70, 76, 92)).At(anchor, buttonAt, buttonSize);
        var root = UiBuilder.Element(parent, PageName).At(Anchor.Center, offset, new Vector2(1160f, 790f));
        var page = root.SceneObject.AddComponent<ControlsPage>();

        // A dim sheet far past the card's edges: the page is modal, over whatever panel opened it.
        UiBuilder.Panel(root, "Dim", new Color(4, 6, 12, 210)).Fill(-4000f, -4000f, -4000f, -4000f);
        var card = UiBuilder.Panel(root, "Card", CardColor, 24f).Fill();
        card.OutlineColor = Edge;
        card.OutlineThickness = 2f;
        page._controls = controls;

        UiBuilder.Label(card, "Title", "CONTROLS", 54f, Ink, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 18f), new Vector2(1100f, 60f));
        UiBuilder.Label(card, "Action Head", "ACTION", 24f, Muted, TextAlign.Left, bold: true).At(48f, 86f, 380f, 32f);
        UiBuilder.Label(card, "Key Head", "KEYBOARD", 24f, Muted, TextAlign.Center, bold: true).At(470f, 86f, 300f, 32f);
        UiBuilder.Label(card, "Pad Head", "GAMEPAD", 24f, Muted, TextAlign.Center, bold: true).At(800f, 86f, 312f, 32f);

        var y = FirstRow;
        Button? first = null;
        foreach (var action in controls.Listed)
        {
            UiBuilder.Label(card, action.Name + " Title", ControlNames.Title(action), 28f, Ink, TextAlign.Left).At(48f, y, 400f, RowHeight - 6f);
            var key = page.MakeCell(card, action, InputDevice.Keyboard, 470f, y, 300f);
            var pad = page.MakeCell(card, action, InputDevice.Gamepad, 800f, y, 312f);
            page._rows.Add((action, key, pad));
            first ??= key;
            y += RowHeight;
        }

        first!.IsDefaultFocus = true;
        page._status = UiBuilder.Label(card, StatusName, string.Empty, 26f, Accent, TextAlign.Center).At(Anchor.Top, new Vector2(0f, y + 4f), new Vector2(1100f, 36f));
        var buttonsY = y + 46f;
        UiBuilder.Button(card, ResetButtonName, "RESET TO DEFAULTS", page.ResetToDefaults, 28f, new Color(70, 76, 92)).At(48f, buttonsY, 340f, 64f);
        UiBuilder.Button(card, HintsButtonName, "SHOW HINTS AGAIN", page.ShowHintsAgain, 28f, new Color(70, 76, 92)).At(410f, buttonsY, 340f, 64f);
        UiBuilder.Button(card, BackButtonName, "BACK", page.Close, 30f).At(772f, buttonsY, 340f, 64f);

        open.OnClick.AddListener(page.Open);
        page._returnFocus = open;
        root.SceneObject.SetActive(false);
        return page;
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        _status.Text = "Choose a control, then press the key or pad button to bind to it.";
        Refresh();
        Engine.Ui.SetFocus(_rows[0].Key, Engine.Ui.FocusVisible);
    }

    public void Close()
    {
        StopWaiting();
        SceneObject.SetActive(false);
        if (_returnFocus is { IsDestroyed: false, IsActiveAndEnabled: true })
        {
            Engine.Ui.SetFocus(_returnFocus, Engine.Ui.FocusVisible);
        }
    }

    /// <summary>Starts waiting for the control to bind to an action.</summary>
    public void Choose(InputAction action, InputDevice device)
    {
        if (!GameControls.CanRebind(action, device))
        {
            _status.Text = ControlNames.Title(action) + " always answers to " + ControlNames.For(action, device) + ".";
            return;
        }

        StopWaiting();
        _waitingFor = action;
        _waitingCell = CellOf(action, device);
        _waitFrom = Engine.Time.FrameCount;
        _status.Text = "Press a key or pad button for " + ControlNames.Title(action).ToUpperInvariant() + "   ·   Esc cancels";
        SetCell(_waitingCell, "…", Waiting);
        Engine.Input.Capture(this);
        _holding = true;
    }

    public void ResetToDefaults()
    {
        StopWaiting();
        _controls.ResetToDefaults();
        _status.Text = "Default controls restored.";
        Refresh();
    }

    public void ShowHintsAgain()
    {
        Engine.Prefs.SetInt(SaveKeys.ControlsHintShown, 0);
        _status.Text = "The controls hint shows again on the next ride.";
    }

    protected override void OnFrame()
    {
        if (_waitingFor != null)
        {
            Wait(_waitingFor);
        }
        else if (_holding && ControlsAtRest())
        {
            // The bound key comes up before the menus see the input again, so it neither moves nor presses anything.
            _holding = false;
            Engine.Input.ReleaseCapture(this);
        }

        if (_shownVersion != _controls.Map.Version && _waitingFor == null)
        {
            Refresh();
        }
    }

    protected override void OnDisabled() => StopWaiting(release: true);

    private void Wait(InputAction action)
    {
        // The press that chose the cell is this frame's: the control comes from a later one.
        if (Engine.Time.FrameCount <= _waitFrom)
        {
            return;
        }

        var raw = Engine.Input.Raw;
        if (raw.WasPressed(Key.Escape) || raw.PointerPressed)
        {
            _status.Text = "Nothing changed.";
            StopWaiting();
            return;
        }

        if (!InputBinding.TryFindPressed(raw, out var pressed) || !GameControls.CanBind(pressed))
        {
            return;
        }

        var device = pressed.IsPad ? InputDevice.Gamepad : InputDevice.Keyboard;
        if (!GameControls.CanRebind(action, device))
        {
            return;
        }

        var swapped = _controls.Map.Bind(action, pressed);
        var title = ControlNames.Title(action);
        _status.Text = swapped != null
            ? title + ": " + ControlNames.Of(pressed) + ".  " + ControlNames.Title(swapped) + " takes " + ControlNames.Of(swapped.For(device)) + "."
            : title + ": " + ControlNames.Of(pressed) + ".";
        StopWaiting();
    }

    private void StopWaiting(bool release = false)
    {
        _waitingFor = null;
        _waitingCell = null;
        Refresh();
        if (release && _holding)
        {
            _holding = false;
            Engine.Input.ReleaseCapture(this);
        }
    }

    private bool ControlsAtRest()
    {
        var raw = Engine.Input.Raw;
        if (!raw.AllReleased)
        {
            return false;
        }

        for (var a = (PadAxis)0; a < PadAxis.Count; a++)
        {
            if (MathF.Abs(raw.GetPadAxis(a)) >= InputBinding.PressThreshold)
            {
                return false;
            }
        }

        return true;
    }

    private Button MakeCell(Image card, InputAction action, InputDevice device, float x, float y, float width)
    {
        var cell = UiBuilder.Button(card, action.Name + (device == InputDevice.Gamepad ? " Pad" : " Key"), "", () => Choose(action, device), 26f, Cell)
            .At(x, y, width, RowHeight - 6f);
        UiBuilder.Label(cell, "Text", "", 26f, Ink, TextAlign.Center, bold: true).Fill(10f, 4f, 10f, 4f).AutoShrink = true;
        cell.Interactable = GameControls.CanRebind(action, device);
        return cell;
    }

    private void Refresh()
    {
        _shownVersion = _controls.Map.Version;
        foreach (var (action, key, pad) in _rows)
        {
            SetCell(key, ControlNames.For(action, InputDevice.Keyboard), Ink);
            SetCell(pad, ControlNames.For(action, InputDevice.Gamepad), Ink);
        }

        if (_waitingCell != null)
        {
            SetCell(_waitingCell, "…", Waiting);
        }
    }

    private static void SetCell(Button cell, string text, Color color)
    {
        if (UiBuilder.Caption(cell) is { } caption)
        {
            caption.Text = text;
            caption.Color = color;
        }
    }
}
