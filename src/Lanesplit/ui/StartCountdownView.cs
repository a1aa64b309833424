using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;

namespace Lanesplit.Ui;

/// <summary>
/// The big count over the start wait: 4, 3, 2, 1, then "GO!" for a moment once control is handed over. It follows the
/// controller's wait in game time, so it holds while the game is paused.
/// </summary>
public sealed class StartCountdownView : Component
{
    /// <summary>Real seconds "GO!" stays up.</summary>
    public const float GoTime = 0.8f;

    /// <summary>Size of a number as it settles, in interface units; each one lands <see cref="PopSize"/> bigger.</summary>
    public const float NumberSize = 200f;

    public const float PopSize = 40f;

    public const float GoSize = 220f;

    public Label? number;

    public CanvasGroup? group;

    public AudioSource? beeps;

    public AudioClip? beepClip;

    public AudioClip? goClip;

    private int _shown = -1;
    private float _goLeft;
    private bool _wasWaiting;

    protected override void OnLateFrame()
    {
        var controller = TZ_GamePlayHandler.Instance;
        if (controller == null || number == null)
        {
            return;
        }

        if (controller.WaitingForStart && !double.IsNaN(controller.StartAt))
        {
            _wasWaiting = true;
            var left = controller.StartAt - Engine.Time.Time;
            var whole = Math.Clamp((int)Math.Ceiling(left), 1, (int)TZ_GamePlayHandler.StartWait);
            if (whole != _shown)
            {
                _shown = whole;
                number.SetNumber(whole);
                beeps?.PlayOneShot(beepClip);
            }

            // Each number lands big and settles, so the count reads at a glance.
            var within = (float)(whole - left);
            number.FontSize = NumberSize + (PopSize * MathF.Max(0f, 1f - (within * 3f)));
            Show(1f);
            return;
        }

        if (_wasWaiting && controller.gameStarted)
        {
            _wasWaiting = false;
            _goLeft = GoTime;
            number.Text = "GO!";
            number.FontSize = GoSize;
            beeps?.PlayOneShot(goClip);
        }

        if (_goLeft > 0f)
        {
            _goLeft -= Engine.Time.UnscaledDeltaTime;
            Show(Math.Clamp(_goLeft / 0.3f, 0f, 1f));
            return;
        }

        Show(0f);
    }

    private void Show(float alpha)
    {
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }
}
