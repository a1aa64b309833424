/*
 * Builds two separate canvases for a gameplay scene: the touch steering buttons and the pause menu
 * with its options. AddTo is the way in and returns the options handler that the menu's buttons
 * call. The handler and the hotkeys component sit on a root that stays active, while the panels
 * they are given start hidden. BuildPauseMenu creates those components first, because the buttons
 * and BuildOptions bind to them, and hands over the finished panels afterwards. The options panel
 * takes the same place on the card as the main buttons, so the two are meant to show in turn.
 */
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Input;
using Lanesplit.Ui;
using Lanesplit.Ui.Controls;
using Lanesplit.Ui.Display;
using Lanesplit.Ui.Pause;
using Lanesplit.Ui.Steering;

namespace Lanesplit.Scenes;

/// <summary>
/// The pause menu of a gameplay scene (its panel, buttons, volume sliders and the keys that open it) and the touch
/// steering buttons, which show only for the touch controller type.
/// </summary>
public static class GameplayScenePause
{
    /// <summary>
    /// One letter apart from the next name, but a different object: this is the root that stays
    /// active, and "Paused Menu" is the panel under it that gets hidden.
    /// </summary>
    public const string PauseMenuName = "Pause Menu";
    public const string PausedMenuName = "Paused Menu";
    public const string PausedButtonsName = "Paused Buttons";
    public const string OptionsPanelName = "Options Panel";
    public const string ResumeButtonName = "Resume Button";
    public const string RestartButtonName = "Restart Button";
    public const string MainMenuButtonName = "Main Menu Button";
    public const string OptionsButtonName = "Options Button";
    public const string CameraButtonName = "Camera Button";
    public const string BackButtonName = "Back Button";
    public const string SoundSliderName = "Sound Slider";
    public const string MusicSliderName = "Music Slider";
    public const string LeftButtonName = "Left Button";
    public const string RightButtonName = "Right Button";

    // A lean that reads at a glance: about a fifth of a second to settle.
    private const float ButtonLeanSpeed = 14f;

    private static readonly Color Dim = new(4, 6, 14, 190);
    private static readonly Color Card = new(18, 22, 34, 248);
    private static readonly Color CardBottom = new(10, 12, 22, 248);
    private static readonly Color Edge = new(255, 170, 40, 210);
    private static readonly Color Caption = new(170, 184, 205);
    private static readonly Color Gold = new(255, 200, 45);
    private static readonly Color Go = new(40, 185, 90);
    private static readonly Color Quiet = new(70, 76, 92);
    private static readonly Color Steer = new(12, 16, 26, 150);

    /// <summary>Builds the pause menu and the steering buttons into a gameplay scene that holds <paramref name="controller"/>.</summary>
    public static TZ_OptionsHandler AddTo(GameEngine e, TZ_GamePlayHandler controller)
    {
        // Both checks come before any building, so a null argument leaves no half-made menu in the
        // scene.
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(controller);
        BuildSteering(e);
        return BuildPauseMenu(e);
    }

    private static TZ_OptionsHandler BuildPauseMenu(GameEngine e)
    {
        // Order 30 is above the run's overlay (20) and the steering buttons (6), so the menu
        // covers both.
        var canvas = CanvasFit.Apply(UiBuilder.Canvas(e, "Pause Canvas", sortOrder: 30));

        // Stays active so that its components hear the pause while the panel is hidden.
        var root = UiBuilder.Element(canvas, PauseMenuName);
        var handler = root.SceneObject.AddComponent<TZ_OptionsHandler>();
        var keys = root.SceneObject.AddComponent<PauseHotkeys>();
        keys.optionsHandler = handler;

        var menu = UiBuilder.Panel(root, PausedMenuName, Dim);
        var card = UiBuilder.Panel(menu, "Card", Card, 40f).At(Anchor.Center, Vector2.Zero, new Vector2(820f, 860f));
        card.GradientBottom = CardBottom;
        card.OutlineColor = Edge;
        card.OutlineThickness = 4f;
        UiBuilder.Icon(card, "Icon", Icon.Pause, Gold).At(Anchor.Top, new Vector2(0f, 40f), new Vector2(84f, 84f));
        Text(card, "Title", "PAUSED", 84f, Color.White, bold: true).At(Anchor.Top, new Vector2(0f, 130f), new Vector2(760f, 100f));
        // The label starts empty and takes its text from this function, which names the keyboard
        // and gamepad controls bound to pause instead of fixed keys.
        ControlsLine.On(Text(card, "Hint", "", 28f, Caption).At(Anchor.Bottom, new Vector2(0f, -28f), new Vector2(760f, 40f)),
            static (c, _) => ControlNames.For(c.Pause, InputDevice.Keyboard) + " or " + ControlNames.For(c.Pause, InputDevice.Gamepad) + " to resume");

        // Buttons follow every 132 units: 108 of height and a gap of 24. The fourth starts at 396
        // and ends at 504, inside the holder's 520.
        var buttons = UiBuilder.Element(card, PausedButtonsName).At(Anchor.Top, new Vector2(0f, 262f), new Vector2(560f, 520f));
        var resume = MenuButton(buttons, ResumeButtonName, "RESUME", Icon.Play, 0f, Go, handler.ResumeGame);
        resume.IsDefaultFocus = true;
        MenuButton(buttons, RestartButtonName, "RESTART", Icon.Restart, 132f, null, handler.RestartGame);
        MenuButton(buttons, MainMenuButtonName, "MAIN MENU", Icon.Home, 264f, null, handler.MainMenu);

        // Has to exist before the options button, whose action captures it, and before the hotkeys
        // component can be given the panel.
        var options = BuildOptions(card, handler, keys);
        keys.optionsPanel = options;
        // The handler is never given the options panel here, so the action tells it that the
        // options are open and then shows the panel itself.
        MenuButton(buttons, OptionsButtonName, "OPTIONS", Icon.Settings, 396f, Quiet, () =>
        {
            AudioManager.instance?.Click();
            handler.OptionsMenu(true);
            options.SetActive(true);
        });

        handler.pausedMenu = menu.SceneObject;
        handler.pausedButtons = buttons.SceneObject;
        // Menu and buttons are switched off separately, so showing the menu alone still leaves the
        // buttons hidden; the handler holds both.
        menu.SceneObject.SetActive(false);
        buttons.SceneObject.SetActive(false);
        return handler;
    }

    /// <summary>
    /// Needs the handler for the camera action and for the active root, and the hotkeys component
    /// for closing the panel and for the controls page.
    /// </summary>
    private static SceneObject BuildOptions(Component card, TZ_OptionsHandler handler, PauseHotkeys keys)
    {
        var panel = UiBuilder.Element(card, OptionsPanelName).At(Anchor.Top, new Vector2(0f, 262f), new Vector2(620f, 520f));
        var sound = VolumeRow(panel, SoundSliderName, "SOUND", Icon.Speaker, 0f);
        var music = VolumeRow(panel, MusicSliderName, "MUSIC", Icon.Music, 140f);

        // On the menu's root, which stays active: their first frame hands the saved volumes to the controller, so a
        // resume restores those even if the options were never opened.
        var root = handler.SceneObject;
        root.Add(new VolumeController { volumeSlider = sound });
        root.Add(new musicController { musicSlider = music });

        // The position and size set by MenuButton are replaced at once by the At call below.
        // Camera, controls and display share a row at x -204, 0 and 204; at 190 wide they leave
        // gaps of 14 and span 598 of the panel's 620.
        var camera = MenuButton(panel, CameraButtonName, "CAMERA", GameIcons.Bike, 286f, Quiet, () =>
        {
            AudioManager.instance?.Click();
            handler.ChangeCamera();
        }).At(Anchor.Top, new Vector2(-204f, 286f), new Vector2(190f, 108f));
        // Drops the leading spaces that MenuButton adds for an icon and shrinks the text to fit
        // the narrow button.
        if (UiBuilder.Caption(camera) is { } caption)
        {
            caption.Text = "CAMERA";
            caption.FontSize = 30f;
        }

        // The icon is hidden because the narrow button has no room for it beside the caption.
        camera.Transform.Find("Icon")?.SceneObject.SetActive(false);
        DisplayPage.OpenButton(panel, 30f, Quiet).At(Anchor.Top, new Vector2(204f, 286f), new Vector2(190f, 108f));

        // Closing goes through the hotkeys component, which holds both the options panel and the
        // controls page. The button ends at 518, just inside the panel's 520.
        var back = MenuButton(panel, BackButtonName, "BACK", Icon.ArrowLeft, 410f, null, () =>
        {
            AudioManager.instance?.Click();
            keys.CloseOptions();
        });
        back.IsDefaultFocus = true;

        // Last, so the page draws over every button of the panel.
        keys.controlsPage = ControlsPage.AddTo(panel, new Vector2(0f, -92f), panel, Anchor.Top, new Vector2(0f, 286f), new Vector2(190f, 108f), 30f);
        // Hidden only after all its rows and pages are attached; the options button shows it.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Builds one icon, caption and slider row, 120 high. With rows at 0 and 140 the second ends at
    /// 260, clear of the buttons at 286.
    /// </summary>
    private static Slider VolumeRow(Component parent, string name, string caption, Icon icon, float y)
    {
        var row = UiBuilder.Element(parent, name + " Row").At(Anchor.Top, new Vector2(0f, y), new Vector2(620f, 120f));
        UiBuilder.Icon(row, "Icon", icon, Gold).At(Anchor.TopLeft, new Vector2(0f, 6f), new Vector2(44f, 44f));
        Text(row, "Caption", caption, 32f, Caption, TextAlign.Left, bold: true).At(Anchor.TopLeft, new Vector2(60f, 4f), new Vector2(400f, 48f));
        var slider = UiBuilder.Slider(row, name, 0f, 1f, 1f).At(Anchor.Bottom, new Vector2(0f, -8f), new Vector2(600f, 52f));
        // A tenth of the 0 to 1 range, so ten key steps cross the whole slider.
        slider.KeyStep = 0.1f;
        slider.FillColor = Gold;
        return slider;
    }

    /// <summary>
    /// A null colour leaves the choice to the button builder. The button is returned so that a
    /// caller can move it, restyle it or give it the default focus.
    /// </summary>
    private static Button MenuButton(Component parent, string name, string text, Icon icon, float y, Color? color, Action onClick)
    {
        var button = UiBuilder.Button(parent, name, "   " + text, onClick, fontSize: 44f, color: color).At(Anchor.Top, new Vector2(0f, y), new Vector2(520f, 108f));
        UiBuilder.Icon(button, "Icon", icon, Color.White).At(Anchor.Left, new Vector2(30f, 0f), new Vector2(56f, 56f));
        return button;
    }

    private static void BuildSteering(GameEngine e)
    {
        var canvas = CanvasFit.Apply(UiBuilder.Canvas(e, "Steering Canvas", sortOrder: 6));
        // Keeps key and gamepad focus from landing on the steering pads, which are made for touch.
        canvas.KeyboardNavigation = false;
        var holder = UiBuilder.Element(canvas, "Steering Buttons");
        // Sits on the canvas and not on the holder, because the holder is switched off below and
        // this component is given it as its buttons.
        var steering = canvas.SceneObject.AddComponent<TouchSteering>();
        steering.buttons = holder.SceneObject;
        SteerButton(holder, LeftButtonName, Icon.ArrowLeft, Anchor.BottomLeft, new Vector2(60f, -60f)).SceneObject.AddComponent<LeftButtonEvent>();
        // Both pads are anchored bottom left, side by side: the first covers x 60 to 300 and this
        // one 330 to 570.
        SteerButton(holder, RightButtonName, Icon.ArrowRight, Anchor.BottomLeft, new Vector2(330f, -60f)).SceneObject.AddComponent<RightButtonEvent>();
        holder.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Returns the pad itself, since the press component has to go on the object that is touched.
    /// </summary>
    private static Image SteerButton(Component parent, string name, Icon icon, Vector2 anchor, Vector2 at)
    {
        var pad = UiBuilder.Panel(parent, name, Steer, 1000f).At(anchor, at, new Vector2(240f, 240f));
        pad.OutlineColor = new Color(255, 255, 255, 90);
        pad.OutlineThickness = 4f;

        // The arrow leans the way the bike does while its button is held.
        var arrow = UiBuilder.Icon(pad, "Icon", icon, Color.White).Fill(56f, 56f, 56f, 56f);
        // Only the arrow gets the rotation, so the pad that takes the touch keeps still. The inset
        // of 56 leaves the arrow 128 of the pad's 240 units.
        arrow.SceneObject.AddComponent<Rotation>().speed = ButtonLeanSpeed;
        return pad;
    }

    /// <summary>
    /// Gives every label of the menu the same soft shadow, which keeps it readable on light and
    /// dark fills.
    /// </summary>
    private static Label Text(Component parent, string name, string text, float size, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var label = UiBuilder.Label(parent, name, text, size, color, align, bold);
        label.ShadowColor = new Color(0, 0, 0, 170);
        label.ShadowOffset = new Vector2(3f, 3f);
        return label;
    }
}
