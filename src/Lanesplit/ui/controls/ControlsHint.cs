using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Input;
using Lanesplit.Game.Save;

namespace Lanesplit.Ui.Controls;

/// <summary>
/// The first ride's list of controls, in the player's bindings and the device last used. It shows once (the store
/// remembers it), stays through the start count and a few seconds of riding, then fades. The text is written when
/// the ride's scene starts, so the ride itself builds no strings for it.
/// </summary>
public sealed class ControlsHint : Component
{
    public const string HintName = "Controls Hint";

    /// <summary>Seconds of riding, after the start count, before the hint fades.</summary>
    public const float RideSeconds = 6f;

    public const float FadeSeconds = 1f;

    public CanvasGroup? group;

    public Label? text;

    private float _ridden;

    /// <summary>Seconds ridden with the hint up, for tests.</summary>
    public float Ridden => _ridden;

    /// <summary>Builds the hint on a riding canvas, hidden unless this is the first ride since it was last asked for.</summary>
    public static ControlsHint AddTo(Canvas canvas)
    {
        // Below the pause button and the time panel's bonus, and ending above the high-speed panel under it: clear of
        // the score, the start count, the bike, the gauges and the side panels.
        var card = UiBuilder.Panel(canvas, HintName, new Color(10, 14, 24, 200), 20f).At(Anchor.TopRight, new Vector2(-36f, 206f), new Vector2(440f, 232f));
        card.RaycastTarget = false;
        var hint = card.SceneObject.AddComponent<ControlsHint>();
        hint.group = UiBuilder.Group(card);
        UiBuilder.Label(card, "Title", "CONTROLS", 28f, new Color(255, 200, 45), TextAlign.Left, bold: true).At(26f, 12f, 390f, 36f);
        hint.text = UiBuilder.Label(card, "Lines", string.Empty, 24f, Color.White, TextAlign.TopLeft);
        hint.text.At(26f, 50f, 400f, 176f);
        return hint;
    }

    /// <summary>The hint's lines, one control each.</summary>
    public static string Lines(GameControls c, Engine.Input.InputDevice d) =>
        ControlNames.For(c.SteerLeft, d) + " / " + ControlNames.For(c.SteerRight, d) + "   steer\n"
        + ControlNames.For(c.Throttle, d) + "   throttle\n"
        + ControlNames.For(c.Brake, d) + "   brake\n"
        + ControlNames.For(c.HighBeam, d) + "   high beam and horn\n"
        + ControlNames.For(c.Camera, d) + "   camera view\n"
        + ControlNames.For(c.Pause, d) + "   pause";

    protected override void OnFirstFrame()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetInt(SaveKeys.ControlsHintShown) == 1)
        {
            SceneObject.SetActive(false);
            return;
        }

        prefs.SetInt(SaveKeys.ControlsHintShown, 1);
        if (text != null)
        {
            text.Text = Lines(GameControls.Of(Engine), Engine.Input.LastDevice);
        }
    }

    protected override void OnFrame()
    {
        var controller = TZ_GamePlayHandler.Instance;
        if (controller == null || !controller.gameStarted || controller.paused)
        {
            return;
        }

        _ridden += Engine.Time.DeltaTime;
        if (group != null)
        {
            group.Alpha = 1f - MathUtil.Clamp01((_ridden - RideSeconds) / FadeSeconds);
        }

        if (_ridden >= RideSeconds + FadeSeconds)
        {
            SceneObject.SetActive(false);
        }
    }
}
